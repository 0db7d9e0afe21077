namespace Roomcraft.Plugin.Analytics;

/// <summary>Analytics event names, as written before the builder's clean-up (spaces become "_").</summary>
public static class EventName
{
    public const string Interaction = "Interaction";
    public const string PR_Interaction = "PR_Interaction";
    public const string CR_Interaction = "CR_Interaction";
    public const string TimePlayed = "Time Played";
}
