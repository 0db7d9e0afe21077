using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Plugin.Localisation;
using Roomcraft.Plugin.Rating;

namespace Roomcraft.Plugin;

/// <summary>
/// The in-house plugin's entry point: initialised once per run by the app controller, it creates the plugin's
/// services and keeps them for the run. Everything else reaches them through <see cref="Instance"/>.
/// </summary>
/// <remarks>Cross-promotion and the launch record join <see cref="Init"/> with the plugin services.</remarks>
public sealed class PluginManager : DataAsset
{
    private sealed class Shared
    {
        public PluginManager? Manager;
        public Action? Initialized;
    }

    /// <summary>The analytics and remote-configuration module; without one, events are still sent but no remote values load.</summary>
    public AnalyticsManager? analyticsManager = new();

    private LovingTheGame? lovingTheGame;

    /// <summary>The initialised plugin of this run; null before <see cref="Init"/>.</summary>
    public static PluginManager? Instance => PerEngine.Existing<Shared>()?.Manager;

    /// <summary>Raised at the end of <see cref="Init"/>.</summary>
    public static event Action? OnInitialize
    {
        add => PerEngine.State<Shared>().Initialized += value;
        remove => PerEngine.State<Shared>().Initialized -= value;
    }

    public PluginResources? Resources { get; private set; }

    /// <summary>False until the end of the first <see cref="Init"/>.</summary>
    public bool IsReady { get; private set; }

    public UIManager? UI { get; private set; }

    /// <summary>The texts by key in the device language; made by <see cref="Init"/>.</summary>
    public LocalizationManager? Localization { get; private set; }

    /// <summary>The rating prompt; null once it has been destroyed (after the player answered it).</summary>
    public LovingTheGame? LovingTheGame => Alive(lovingTheGame) ? lovingTheGame : null;

    /// <summary>Set once fetched remote values were activated; never cleared.</summary>
    public bool IsRemoteConfigInitialised { get; internal set; }

    /// <summary>The remote flag "CountryRussia": adverts then run through the mediation viewer.</summary>
    public bool IsCountryRussia { get; internal set; }

    /// <summary>
    /// Initialises the plugin once; later calls do nothing. <paramref name="host"/> runs the plugin's routines for
    /// the whole run (the app controller).
    /// </summary>
    public void Init(Behaviour host, PluginResources? resources)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (IsReady) return;

        var shared = PerEngine.State<Shared>();
        shared.Manager = this;
        Resources = resources;
        if (analyticsManager != null) host.StartRoutine(analyticsManager.Init());
        Localization = new LocalizationManager(resources != null ? resources.Localization : null);
        UI = new UIManager();

        var prompt = new SceneObject("LovingTheGame");
        lovingTheGame = prompt.AddComponent<LovingTheGame>();
        SceneObject.DontDestroyOnLoad(prompt);

        IsReady = true;
        shared.Initialized?.Invoke();
    }
}
