using System.Collections;
using System.Globalization;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Plugin.Analytics;

/// <summary>
/// The analytics and remote-configuration module: starts the platform's analytics service, loads the remote
/// configuration and publishes its flags on the <see cref="PluginManager"/>. Events are sent through
/// <see cref="Builder"/>.
/// </summary>
public sealed class AnalyticsManager : DataAsset
{
    public const string CountryRussiaKey = "CountryRussia";
    public const string AdIconKey = "AdIconExperiment";

    public bool IsReady { get; private set; }

    /// <summary>
    /// The start-up, as a routine started on the app controller: sets the remote defaults, fetches, activates and
    /// sets <see cref="PluginManager.IsCountryRussia"/> and <see cref="PluginManager.IsRemoteConfigInitialised"/>.
    /// The desktop services answer at once, so it ends in its first step.
    /// </summary>
    public IEnumerator Init()
    {
        if (!IsReady) StartUp();
        yield break;
    }

    /// <summary>The remote configuration's current value of the key as a boolean (false for a key it does not hold).</summary>
    /// <exception cref="FormatException">The value cannot be read as a boolean.</exception>
    public static bool GetBoolValue(string key)
    {
        var config = GameEngine.Current.Service<PlatformServices>().RemoteConfig;
        bool readable = config.TryGetBool(key, out bool value, out RemoteValueSource source);
        Log.Info("The Source of value is " + source);
        Log.Info("The Source of boolean_value is " + value);
        if (!readable) throw new FormatException($"Remote value '{key}' is not a boolean.");
        return value;
    }

    private void StartUp()
    {
        var config = GameEngine.Current.Service<PlatformServices>().RemoteConfig;
        IsReady = true;
        config.SetDefaults(new Dictionary<string, object> { [CountryRussiaKey] = false, [AdIconKey] = 0 });
        Log.Info("RemoteConfig configured and ready!");
        Log.Info("Fetching data...");
        config.FetchAndActivate();
        Log.Info("Fetch completed successfully!");

        bool countryRussia;
        try
        {
            countryRussia = GetBoolValue(CountryRussiaKey);
        }
        catch (FormatException ex)
        {
            Log.Error(ex.Message + " The remote flags stay unset.");
            return;
        }
        var plugin = PluginManager.Instance;
        if (plugin == null) return;
        plugin.IsCountryRussia = countryRussia;
        Log.Info("******Is country russia Remote :  : " + countryRussia);
        plugin.IsRemoteConfigInitialised = true;
    }

    /// <summary>One analytics event: a name, then parameters, then <see cref="Send"/>.</summary>
    public sealed class Builder
    {
        private readonly List<AnalyticsParameter> parameters = new();

        /// <summary>The event name, trimmed, spaces replaced by "_".</summary>
        public readonly string? name;

        public Builder(string? eventName) => name = Clean(eventName);

        public IReadOnlyList<AnalyticsParameter> Parameters => parameters;

        public Builder Add(string? parameterName, string value) => Append(parameterName, value ?? "", value ?? "");

        public Builder Add(string? parameterName, long value) => Append(parameterName, value, value.ToString(CultureInfo.InvariantCulture));

        public Builder Add(string? parameterName, double value) => Append(parameterName, value, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>Hands the event and its parameters, in the order added, to the analytics service, and empties the builder.</summary>
        public void Send()
        {
            GameEngine.Current.Service<PlatformServices>().Analytics.LogEvent(name ?? "", parameters.ToArray());
            parameters.Clear();
        }

        private Builder Append(string? parameterName, object value, string text)
        {
            string cleaned = Clean(parameterName) ?? "";
            parameters.Add(new AnalyticsParameter(cleaned, value));
            Log.Info(cleaned + "," + text);
            return this;
        }

        /// <summary>Trimmed at both ends, then every space replaced by "_"; an absent name stays absent.</summary>
        public static string? Clean(string? text) => text?.Trim().Replace(' ', '_');
    }
}
