/*
 * Checks how analytics events are named and written to a file, and how remote flags pass from
 * defaults through fetch and activation to the PluginManager. InitPlugin runs the start-up, so
 * whatever it should meet, a local configuration file or a ScriptedRemoteConfig put into
 * Platform.RemoteConfig, has to be in place before that call. Results are read from the plugin's
 * flags, the scripted service's counters, the log and the analytics file. Routines started later
 * through host need game.Step before their effect is checked.
 */
using Roomcraft.Engine;
using Roomcraft.Engine.Services;
using Roomcraft.Plugin;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Plugin;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up in the engine on each use. A service assigned to its RemoteConfig counts for the
    /// start-up only if that happens before InitPlugin.
    /// </summary>
    private PlatformServices Platform => game.Engine.Service<PlatformServices>();

    private string AnalyticsFile => Path.Combine(game.DataFolder, PlatformServices.AnalyticsFileName);

    /// <summary>
    /// Null until InitPlugin has run; tests that start Init or ReInit again need it to run the
    /// routine.
    /// </summary>
    private RoutineHost? host;

    /// <summary>
    /// Puts the host and the resources on one scene object and starts the plugin with them. Callers
    /// check the outcome without stepping the game, so with the services used here the start-up
    /// must be through when Init returns.
    /// </summary>
    private PluginManager InitPlugin()
    {
        host = new SceneObject("GameManager").AddComponent<RoutineHost>();
        var resources = host.SceneObject.AddComponent<PluginResources>();
        var plugin = new PluginManager();
        plugin.Init(host, resources);
        return plugin;
    }

    // ---- events -------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(EventName.TimePlayed, "Time_Played")]
    [InlineData("  " + EventName.PaletteOpen + " ", "Palette_Open")]
    [InlineData(EventName.CharacterCreatorUI, "Character_Creator_Buttons")]
    [InlineData(ParameterName.CategoryName, "Category_Name")]
    [InlineData(ParameterName.TotalSessionTime, "Total_Session_Time")]
    [InlineData(EventName.PlacedInCharacterHand, "Placed_On_Character")]
    [InlineData(EventName.PR_Interaction, "PR_Interaction")]
    [InlineData(ParameterName.Category_07, "Category_07")]
    [InlineData("\tScene Name\n", "Scene_Name")]
    [InlineData("Palette  SubCategory", "Palette__SubCategory")]
    [InlineData(" ", "")]
    [InlineData(null, null)]
    public void EventAndParameterNames_AreTrimmed_ThenSpacesBecomeUnderscores(string? name, string? expected)
    {
        // Trimming takes tabs and newlines too, and each inner space gives its own underscore, so
        // two spaces give two. A blank name ends as an empty string, while a null event name stays
        // null.
        Assert.Equal(expected, new AnalyticsManager.Builder(name).name);
        // A parameter's null name is stored as an empty string, unlike the event's, hence the
        // fallback.
        Assert.Equal(expected ?? "", new AnalyticsManager.Builder("e").Add(name, "v").Parameters[0].Name);
    }

    [Fact]
    public void Send_AppendsOneJsonLinePerEvent_KeepingValuesAsGiven_AndEmptiesTheBuilder()
    {
        // A fixed clock, set before the first Send, makes the written time comparable.
        var clock = new ManualClock(new DateTime(2026, 5, 4, 10, 30, 0, DateTimeKind.Utc));
        game.Engine.Clock = clock;

        var builder = new AnalyticsManager.Builder(EventName.TimePlayed)
            .Add(ParameterName.SessionTime, "PreMade 10 - 20 minutes")
            .Add(" Count ", 3L)
            .Add("Ratio", 0.5);
        builder.Send();
        // Sending empties the parameters but leaves the builder usable: the second Send still
        // writes a line, whose parameters are checked below as {}.
        Assert.Empty(builder.Parameters);
        builder.Send();
        new AnalyticsManager.Builder(EventName.PR_Interaction).Add(ParameterName.Entity, "Teapot \"blue\"").Send();

        string[] lines = File.ReadAllLines(AnalyticsFile);
        Assert.Equal(3, lines.Length);
        var first = JSONNode.Parse(lines[0]);
        Assert.Equal("Time_Played", first["event"].Value);
        // DateTime.Parse turns a text with a zone into local time by default, so it is brought
        // back to UTC to hold in any time zone.
        Assert.Equal(clock.UtcNow, DateTime.Parse(first["time"].Value, System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime());
        // Comparing the whole text pins the order of the parameters, the numbers written without
        // quotes and the trimmed " Count ".
        Assert.Equal("{\"Session_Time\":\"PreMade 10 - 20 minutes\",\"Count\":3,\"Ratio\":0.5}", first["parameters"].ToString());
        Assert.Equal("{}", JSONNode.Parse(lines[1])["parameters"].ToString());
        Assert.Equal("Teapot \"blue\"", JSONNode.Parse(lines[2])["parameters"]["Entity"].Value);
        Assert.True(game.Log.Contains("Session_Time,PreMade 10 - 20 minutes"));
        Assert.True(game.Log.Contains("Count,3"));
    }

    [Fact]
    public void EventsSentBeforeTheModuleStarts_StillReachTheService()
    {
        // Missing dependencies stand for a module that has not started; the event must reach the
        // file all the same, so Send may not wait for readiness.
        var service = new ScriptedRemoteConfig { Dependencies = DependencyStatus.UnavailableMissing };
        Platform.RemoteConfig = service;
        InitPlugin();

        new AnalyticsManager.Builder(EventName.SceneOpened).Add(ParameterName.CategoryName, "Marigolds").Send();

        Assert.Equal("Scene_Opened", JSONNode.Parse(File.ReadAllLines(AnalyticsFile).Single())["event"].Value);
    }

    // ---- remote configuration from the local file ---------------------------------------------------------

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"CountryRussia\": true}", true)]
    [InlineData("{\"CountryRussia\": \"TRUE\"}", true)]
    [InlineData("{\"CountryRussia\": 0}", false)]
    [InlineData("{\"AdIconExperiment\": 2}", false)]
    [InlineData("{\"CountryRussia\": tru", false)]
    [InlineData("[true]", false)]
    [InlineData("", false)]
    [InlineData("{\"CountryRussia\": \"maybe\"}", false)]
    [InlineData("{\"CountryRussia\": {\"on\": true}}", false)]
    public void RemoteConfiguration_IsTheDefaultsOverriddenByTheLocalFile_AndAlwaysEndsInitialised(string? file, bool countryRussia)
    {
        // Null leaves the file out, whereas an empty string writes an empty file, which counts as
        // malformed below. It must exist before InitPlugin, which does the fetching.
        if (file != null) GameTestEngine.Put(Path.Combine(game.DataFolder, PlatformServices.RemoteConfigFileName), file);

        var plugin = InitPlugin();

        Assert.Equal(countryRussia, plugin.IsCountryRussia);
        Assert.True(plugin.IsRemoteConfigInitialised); // an unreadable flag reads as false and nothing waits for it
        Assert.True(plugin.analyticsManager!.IsReady);
        // Malformed means that the file as a whole is no JSON object, as with the array or the
        // cut-off text: it gives one warning and the default false stands.
        bool malformed = file is "{\"CountryRussia\": tru" or "[true]" or "";
        Assert.Equal(malformed, game.Log.Contains(LogLevel.Warning, "is not a JSON object"));
        // Here the file is a valid object but the flag's own value is neither a boolean nor
        // readable as one, so an error is logged and not the warning. "TRUE" and 0 do read as
        // booleans.
        bool unreadable = file is "{\"CountryRussia\": \"maybe\"}" or "{\"CountryRussia\": {\"on\": true}}";
        Assert.Equal(unreadable, game.Log.Contains(LogLevel.Error, "cannot be read as a boolean"));
        // Holds for each row, with a missing or malformed file too: the local service still
        // reports a completed fetch.
        Assert.True(game.Log.Contains("Fetch completed successfully!"));
    }

    [Fact]
    public void DefaultsStand_UntilAFetchedValueIsActivated()
    {
        string file = Path.Combine(game.DataFolder, PlatformServices.RemoteConfigFileName);
        var config = new LocalRemoteConfig(file);
        config.SetDefaults(new Dictionary<string, object> { [RemoteConfigKeys.CountryRussia] = false, [RemoteConfigKeys.AdIcon] = 0 }, _ => { });
        // Written after the service was constructed and given its defaults, so the value can only
        // arrive through the Fetch below.
        GameTestEngine.Put(file, "{\"CountryRussia\": true, \"landing_page\": \"home\"}");

        Assert.Equal(RemoteValueSource.Default, config.GetValue(RemoteConfigKeys.CountryRussia).Source);
        // A key with neither a fetched value nor a default has the source Static and reads as
        // false, so only the source tells it from a default of false.
        Assert.Equal(RemoteValueSource.Static, config.GetValue(RemoteConfigKeys.plusMode).Source);
        Assert.False(config.GetValue(RemoteConfigKeys.plusMode).BooleanValue);

        config.Fetch(TimeSpan.Zero, _ => { });
        Assert.False(config.GetValue(RemoteConfigKeys.CountryRussia).BooleanValue); // fetched, not yet active

        bool changed = false;
        config.Activate(c => changed = c);
        Assert.True(changed);
        Assert.True(config.GetValue(RemoteConfigKeys.CountryRussia).BooleanValue);
        Assert.Equal(RemoteValueSource.Remote, config.GetValue(RemoteConfigKeys.CountryRussia).Source);
        Assert.Equal("home", config.GetValue(RemoteConfigKeys.landingPage).StringValue);
        // The file has no value for this key, so the default survives activation; the number 0
        // reads as the text "0".
        Assert.Equal("0", config.GetValue(RemoteConfigKeys.AdIcon).StringValue);

        // A later malformed file keeps what was fetched; a removed file is a server without values.
        GameTestEngine.Put(file, "{oops");
        config.Fetch(TimeSpan.Zero, _ => { });
        config.Activate(_ => { });
        Assert.True(config.GetValue(RemoteConfigKeys.CountryRussia).BooleanValue);
        File.Delete(file);
        config.Fetch(TimeSpan.Zero, _ => { });
        config.Activate(_ => { });
        // The source is checked because it shows that the fetched value is gone and the default is
        // back in force.
        Assert.Equal(RemoteValueSource.Default, config.GetValue(RemoteConfigKeys.CountryRussia).Source);
    }

    // ---- start-up with the service's other answers --------------------------------------------------------

    public static TheoryData<RemoteTaskOutcome, LastFetchStatus, FetchFailureReason, string[]> FailedFetches => new()
    {
        { RemoteTaskOutcome.Canceled, LastFetchStatus.Failure, FetchFailureReason.Error, ["Fetch canceled.", "Fetch failed for unknown reason"] },
        { RemoteTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled, ["Fetch encountered an error.", "Fetch throttled until 2026-05-04T11:00:00"] },
        { RemoteTaskOutcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Invalid, ["Fetch completed successfully!", "Latest Fetch call still pending."] },
        { RemoteTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Invalid, ["Fetch encountered an error."] },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void AFetchThatDoesNotSucceed_IsLogged_AndLeavesTheFlagsUnset(
        RemoteTaskOutcome outcome, LastFetchStatus status, FetchFailureReason reason, string[] lines)
    {
        var service = new ScriptedRemoteConfig
        {
            Outcome = outcome,
            Info = new RemoteFetchInfo(status, reason, new DateTime(2026, 5, 4, 11, 0, 0, DateTimeKind.Utc), default),
        };
        // The service would answer true, so a flag that stays false shows that its value was not
        // taken over; with no value set, the check would prove nothing.
        service.Values[RemoteConfigKeys.CountryRussia] = true;
        Platform.RemoteConfig = service;

        var plugin = InitPlugin();

        // Readiness depends on the dependency check and not on the fetch, so the module is ready
        // although the flags are not initialised.
        Assert.True(plugin.analyticsManager!.IsReady);
        Assert.Same(service, AnalyticsManager.App);
        // Activation needs a successful fetch status as well as a completed task: the row with
        // Completed and Pending must not activate either.
        Assert.Equal(0, service.Activations);
        Assert.False(plugin.IsCountryRussia);
        Assert.False(plugin.IsRemoteConfigInitialised);
        foreach (string line in lines) Assert.True(game.Log.Contains(line), line);
    }

    [Fact]
    public void OfflineStart_SetsNothing_UntilReInitSucceeds()
    {
        // Unavailable dependencies stop the start-up at its first stage, so no defaults are set
        // and nothing is fetched, as the empty Defaults and the zero Fetches show.
        var service = new ScriptedRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
        service.Values[RemoteConfigKeys.CountryRussia] = true;
        Platform.RemoteConfig = service;
        var plugin = InitPlugin();
        var module = plugin.analyticsManager!;

        Assert.False(module.IsReady);
        Assert.Null(AnalyticsManager.App);
        Assert.Empty(service.Defaults);
        Assert.Equal(0, service.Fetches);
        Assert.True(game.Log.Contains(LogLevel.Error, "UnavailableOther"));
        Assert.False(plugin.IsRemoteConfigInitialised);

        service.Dependencies = DependencyStatus.Available;
        // ReInit is a routine, so it does its work only when the host runs it and the game is
        // stepped.
        host!.StartRoutine(module.ReInit());
        game.Step(2);

        Assert.True(module.IsReady);
        Assert.Equal(false, service.Defaults[RemoteConfigKeys.CountryRussia]);
        Assert.Equal(0, service.Defaults[RemoteConfigKeys.AdIcon]);
        // Zero lets no cached value pass as fresh. The property is null until the first fetch, so
        // this also proves that one took place.
        Assert.Equal(TimeSpan.Zero, service.LastCacheExpiration);
        Assert.True(plugin.IsCountryRussia);
        Assert.True(plugin.IsRemoteConfigInitialised);
    }

    [Fact]
    public void Init_SkipsAReadyModule_WhileReInitChecksAgain()
    {
        var service = new ScriptedRemoteConfig();
        Platform.RemoteConfig = service;
        var plugin = InitPlugin();
        var module = plugin.analyticsManager!;
        Assert.Equal(1, service.Checks);

        // Init on a ready module must end without asking the service; the unchanged count of
        // checks is what shows it.
        host!.StartRoutine(module.Init());
        game.Step();
        Assert.Equal(1, service.Checks);

        // Changed only after the first start-up, so a true flag shows that ReInit fetched and
        // activated again, beyond repeating the check.
        service.Values[RemoteConfigKeys.CountryRussia] = true;
        host.StartRoutine(module.ReInit());
        game.Step(2);
        Assert.Equal(2, service.Checks);
        Assert.True(plugin.IsCountryRussia);
    }

    [Fact]
    public void GetBoolValue_LogsTheSourceAndTheValue()
    {
        // No file and no scripted service here, so the value comes from the defaults set during
        // the start-up, and the log names Default as its source.
        InitPlugin();

        Assert.False(AnalyticsManager.GetBoolValue(RemoteConfigKeys.CountryRussia));

        Assert.True(game.Log.Contains("The Source of value is Default"));
        Assert.True(game.Log.Contains("The Source of boolean_value is false"));
    }

    /// <summary>A service that answers as told, as a real one may: offline, throttled, pending.</summary>
    private sealed class ScriptedRemoteConfig : IRemoteConfigService
    {
        public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
        public RemoteTaskOutcome Outcome { get; set; } = RemoteTaskOutcome.Completed;
        /// <summary>
        /// Together with the Completed outcome this lets the start-up go on to activation; a test
        /// of a failure replaces one or both.
        /// </summary>
        public RemoteFetchInfo Info { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, default, default);
        /// <summary>
        /// Only a record for the assertions: GetValue does not look here, so a key with nothing but
        /// a default comes back as Static without a node.
        /// </summary>
        public Dictionary<string, object> Defaults { get; } = new();
        public Dictionary<string, JSONNode> Values { get; } = new();
        public int Checks { get; private set; }
        public int Fetches { get; private set; }
        public int Activations { get; private set; }
        public TimeSpan? LastCacheExpiration { get; private set; }

        /// <summary>
        /// Calls back before returning, as the other methods here do, so a start-up waits for no
        /// frame on account of this service.
        /// </summary>
        public void CheckAndFixDependencies(Action<DependencyStatus> done)
        {
            Checks++;
            done(Dependencies);
        }

        public void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action<RemoteTaskOutcome> done)
        {
            // Written key by key, so a second start-up overwrites the values and does not fail on
            // duplicate keys.
            foreach (var (key, value) in defaults) Defaults[key] = value;
            done(RemoteTaskOutcome.Completed);
        }

        /// <summary>
        /// Reports Outcome only. Info is set separately, which lets a test combine a completed task
        /// with a fetch still pending.
        /// </summary>
        public void Fetch(TimeSpan cacheExpiration, Action<RemoteTaskOutcome> done)
        {
            Fetches++;
            LastCacheExpiration = cacheExpiration;
            done(Outcome);
        }

        /// <summary>
        /// Counts the call and reports a change each time, whether or not Values differ from
        /// before.
        /// </summary>
        public void Activate(Action<bool> done)
        {
            Activations++;
            done(true);
        }

        /// <summary>
        /// Values are visible without Fetch or Activate; holding them back until then is left to
        /// the code under test, which is what the tests of failed fetches rely on.
        /// </summary>
        public RemoteValue GetValue(string key) => Values.TryGetValue(key, out var node)
            ? new RemoteValue(node, RemoteValueSource.Remote)
            : new RemoteValue(null, RemoteValueSource.Static);
    }
}
