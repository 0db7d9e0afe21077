namespace Roomcraft.Plugin;

/// <summary>Analytics event names, as written before the builder's clean-up (spaces become "_").</summary>
public static class EventName
{
    public const string Interaction = "Interaction";
    public const string PR_Interaction = "PR_Interaction";
    public const string CR_Interaction = "CR_Interaction";
    public const string TimePlayed = "Time Played";
}

/// <summary>Analytics parameter names, as written before the builder's clean-up.</summary>
public static class ParameterName
{
    public const string Entity = "Entity";
    public const string Interaction = "Interaction";
    public const string SessionTime = "Session Time";
    public const string TotalSessionTime = "Total Session Time";
}
