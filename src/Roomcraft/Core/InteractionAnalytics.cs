using Roomcraft.Plugin.Analytics;

namespace Roomcraft.Core;

/// <summary>
/// The analytics events the entity bases send (a thing taken, a thing that interacted with another), so that the
/// bases themselves name no service.
/// </summary>
internal static class InteractionAnalytics
{
    /// <summary>A thing was taken in play ("PR") or in the creator.</summary>
    public static void Selected(string townMode, string entity) =>
        new AnalyticsManager.Builder(townMode == "PR" ? EventName.PR_Interaction : EventName.CR_Interaction)
            .Add(ParameterName.Entity, entity).Send();

    /// <summary>A released thing was handled by another.</summary>
    public static void Interacted(string townMode, string interaction) =>
        new AnalyticsManager.Builder(townMode + "_" + EventName.Interaction)
            .Add(ParameterName.Interaction, interaction).Send();
}
