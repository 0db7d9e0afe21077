using System.Collections;
using System.Globalization;
using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Plugin.Analytics;

/// <summary>
/// The analytics and remote-configuration module: checks the platform's service, sets the remote defaults,
/// fetches and activates the remote configuration and publishes its flags on the <see cref="PluginManager"/>
/// (<see cref="PluginManager.IsCountryRussia"/>, <see cref="PluginManager.IsRemoteConfigInitialised"/>). Events
/// are sent through <see cref="Builder"/>.
/// </summary>
/// <remarks>
/// Only the dependency check may answer off the main thread; its continuation stores the handle, sets
/// <see cref="Module.IsReady"/> and starts setting the defaults. The flags are written only in the later
/// continuations, which the service delivers on the main thread.
/// </remarks>
public sealed class AnalyticsManager : Module
{
    private sealed class Shared
    {
        public volatile IRemoteConfigService? App;
    }

    /// <summary>The service's default application object, kept once its dependency check passed; null before.</summary>
    public static IRemoteConfigService? App => PerEngine.Existing<Shared>()?.App;

    private static IRemoteConfigService Service => GameEngine.Current.Service<PlatformServices>().RemoteConfig;

    /// <summary>Starts the dependency check on its first step unless the module is ready already, and ends.</summary>
    public override IEnumerator Init()
    {
        if (!IsReady) CheckDependencies();
        yield break;
    }

    /// <summary>Starts the dependency check again (also when ready), waits one frame and ends: after an offline start.</summary>
    public IEnumerator ReInit()
    {
        CheckDependencies();
        yield return null;
    }

    /// <summary>The remote configuration's current value of the key as a boolean.</summary>
    /// <exception cref="FormatException">The value cannot be read as a boolean.</exception>
    public static bool GetBoolValue(string key)
    {
        RemoteValue value = Service.GetValue(key);
        Log.Info("The Source of value is " + value.Source);
        Log.Info("The Source of boolean_value is " + value.StringValue);
        return value.BooleanValue;
    }

    private void CheckDependencies()
    {
        var service = Service;
        var shared = PerEngine.State<Shared>();
        service.CheckAndFixDependencies(status =>
        {
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all analytics dependencies: " + status);
                return;
            }
            shared.App = service;
            IsReady = true;
            var defaults = new Dictionary<string, object>
            {
                [RemoteConfigKeys.CountryRussia] = false,
                [RemoteConfigKeys.AdIcon] = 0,
            };
            service.SetDefaults(defaults, _ => FetchData(service));
        });
    }

    private static void FetchData(IRemoteConfigService service)
    {
        Log.Info("RemoteConfig configured and ready!");
        Log.Info("Fetching data...");
        service.Fetch(TimeSpan.Zero, outcome => FetchComplete(service, outcome));
    }

    private static void FetchComplete(IRemoteConfigService service, RemoteTaskOutcome outcome)
    {
        Log.Info(outcome switch
        {
            RemoteTaskOutcome.Canceled => "Fetch canceled.",
            RemoteTaskOutcome.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });

        RemoteFetchInfo info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.Activate(_ =>
                {
                    Log.Info("Remote data loaded and ready (last fetch time " +
                        info.FetchTime.ToString("O", CultureInfo.InvariantCulture) + ").");
                    SetFlags();
                });
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("O", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private static void SetFlags()
    {
        bool countryRussia;
        try
        {
            countryRussia = GetBoolValue(RemoteConfigKeys.CountryRussia);
        }
        catch (FormatException ex)
        {
            // An unreadable flag must not leave the start-up waiting for ever: it reads as false.
            Log.Error(ex.Message + " \"" + RemoteConfigKeys.CountryRussia + "\" reads as false.");
            countryRussia = false;
        }
        var plugin = PluginManager.Instance;
        if (plugin == null)
        {
            Log.Warning("Remote configuration activated before the plugin started; its flags are not published.");
            return;
        }
        plugin.IsCountryRussia = countryRussia;
        Log.Info("******Is country russia Remote :  : " + countryRussia);
        plugin.IsRemoteConfigInitialised = true;
    }

    /// <summary>One analytics event: a name, then parameters, then <see cref="Send"/>.</summary>
    public sealed class Builder
    {
        private List<AnalyticsParameter> parameters = new();

        /// <summary>The event name, trimmed, spaces replaced by "_".</summary>
        public readonly string? name;

        public Builder(string? eventName) => name = Clean(eventName);

        public IReadOnlyList<AnalyticsParameter> Parameters => parameters;

        public Builder Add(string? parameterName, string value) => Append(parameterName, value ?? "", value ?? "");

        public Builder Add(string? parameterName, long value) => Append(parameterName, value, value.ToString(CultureInfo.InvariantCulture));

        public Builder Add(string? parameterName, double value) => Append(parameterName, value, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Hands the event and its parameters, in the order added, to the analytics service at once (ready or not),
        /// then drops the parameters.
        /// </summary>
        public void Send()
        {
            GameEngine.Current.Service<PlatformServices>().Analytics.LogEvent(name ?? "", parameters.ToArray());
            parameters = new List<AnalyticsParameter>();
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
