/*
 * Supplies fixed parameter names for the Add overloads of AnalyticsManager.Builder, which trim the
 * name and turn each space into "_" before storing it with its value. Four of these values are
 * repeated in the ParameterName of Roomcraft.Plugin, so a change to one of them has to be made in
 * both to keep them equal.
 */
namespace Roomcraft.Plugin.Analytics;

/// <summary>Analytics parameter names, as written before the builder's clean-up.</summary>
public static class ParameterName
{
    public const string CategoryName = "Category Name";
    public const string Entity = "Entity";
    public const string Feedback = "Feedback";
    public const string SceneName = "Scene Name";
    /// <summary>
    /// Same text as EventName.Interaction, but this one names a parameter inside an event.
    /// </summary>
    public const string Interaction = "Interaction";
    /// <summary>
    /// Sent as "Session_Time".
    /// </summary>
    public const string SessionTime = "Session Time";
    public const string TotalSessionTime = "Total Session Time";
    /// <summary>
    /// Numbers are padded to two digits, so names sort in numeric order: "Category_02" comes before
    /// "Category_10".
    /// </summary>
    public const string Category_01 = "Category_01";
    public const string Category_02 = "Category_02";
    public const string Category_03 = "Category_03";
    public const string Category_04 = "Category_04";
    public const string Category_05 = "Category_05";
    public const string Category_06 = "Category_06";
    public const string Category_07 = "Category_07";
    public const string Category_08 = "Category_08";
    public const string Category_09 = "Category_09";
    public const string Category_10 = "Category_10";
    public const string Category_11 = "Category_11";
    public const string Category_12 = "Category_12";
    public const string Category_13 = "Category_13";
    public const string Category_14 = "Category_14";
    public const string Category_15 = "Category_15";
    public const string Category_16 = "Category_16";
    public const string Category_17 = "Category_17";
    public const string Category_18 = "Category_18";
    public const string Category_19 = "Category_19";
    public const string Category_20 = "Category_20";
    public const string Category_21 = "Category_21";
    public const string Category_22 = "Category_22";
    public const string Category_23 = "Category_23";
    public const string Category_24 = "Category_24";
}
