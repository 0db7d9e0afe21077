namespace Roomcraft.Plugin.Analytics;

/// <summary>
/// The keys of the remote configuration. Only "CountryRussia" is read from it; "themeCategory" is a stored
/// preference of that name.
/// </summary>
public static class RemoteConfigKeys
{
    public const string CountryRussia = "CountryRussia";
    public const string landingPage = "landing_page";
    public const string appFlow = "app_flow_combined_selection_screen";
    public const string plusMode = "plus_mode";
    public const string themeCategory = "themeCategory";
    public const string AdIcon = "AdIconExperiment";
}
