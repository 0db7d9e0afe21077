namespace Roomcraft.Plugin.Analytics;

/// <summary>Analytics parameter names, as written before the builder's clean-up.</summary>
public static class ParameterName
{
    public const string Entity = "Entity";
    public const string Interaction = "Interaction";
    public const string SessionTime = "Session Time";
    public const string TotalSessionTime = "Total Session Time";
}
