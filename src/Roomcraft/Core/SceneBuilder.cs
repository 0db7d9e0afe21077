using System.Collections;
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Plugin.Ads;
using Roomcraft.Plugin;
using Roomcraft.UI.Widgets;

namespace Roomcraft.Core;

/// <summary>
/// The persistent scene loader. One loading sequence at a time: the loading screen covers the screen, the old room
/// saves and unloads, the new scene loads beside the old one and the old one goes, an interstitial may show, the
/// new scene becomes active and its room is built, the loading screen uncovers it, unreferenced assets are released,
/// and finally the banner is shown or not and <see cref="OnNextSceneLoaded"/> is raised.
/// </summary>
public sealed class SceneBuilder : SingleInstanceComponent<SceneBuilder>
{
    private sealed class Shared
    {
        public Action<string>? NextSceneLoaded;
        public RoomPalette? CharacterPalette;
        public RoomPalette? AnimationPalette;
    }

    public const string BannerShowingMessage = "Banner Ad Showing";

    /// <summary>The link to the shown scene's interactive system.</summary>
    public readonly SceneDelegate sceneDelegate = new();

    /// <summary>A loading panel of the boot scene, hidden by every load.</summary>
    public SceneObject? fakeLoadingPanel;

    /// <summary>The loading screen's template (an object with a <see cref="SceneTransition"/>).</summary>
    public SceneObject? LoadingScreenTemplate;

    /// <summary>Real seconds after which the wait for a showing advert gives up.</summary>
    public float advertTimeout = 10f;

    /// <summary>The record of the scene being shown; null while a load runs.</summary>
    [NonSerializedField] public JSONNode? currentConfigData;

    /// <summary>The loading screen of the newest load.</summary>
    [NonSerializedField] public SceneTransition? currGO;

    private Routine? loading;
    private int newestLoad;

    public static SceneBuilder? Instance => Current;

    /// <summary>The character palette of the room shown in play mode; set and cleared by the play-mode handler.</summary>
    public static RoomPalette? characterPalette
    {
        get => PerEngine.Existing<Shared>()?.CharacterPalette;
        set => PerEngine.State<Shared>().CharacterPalette = value;
    }

    /// <summary>The expression palette of the room shown in play mode; set and cleared by the play-mode handler.</summary>
    public static RoomPalette? animationPalette
    {
        get => PerEngine.Existing<Shared>()?.AnimationPalette;
        set => PerEngine.State<Shared>().AnimationPalette = value;
    }

    /// <summary>Raised with the engine scene's name at the very end of each load, after <see cref="currentConfigData"/> was set.</summary>
    public static event Action<string>? OnNextSceneLoaded
    {
        add => PerEngine.State<Shared>().NextSceneLoaded += value;
        remove => PerEngine.State<Shared>().NextSceneLoaded -= value;
    }

    /// <summary>True from the start of a load until its room has been built (false again while it uncovers).</summary>
    public static bool IsSceneLoading() => Instance?.Loading == true;

    /// <summary>The start of the log line written when a load has ended and its scene is uncovered, before its name.</summary>
    public const string SceneShownMessage = "Scene shown: ";

    // A sequence that failed on the way counts as ended, so that a broken room cannot keep every later load out.
    private bool Loading => loading is { IsDone: false };

    protected override void OnCreate()
    {
        sceneDelegate.iSystem = SceneObject.FindObjectOfType<InteractiveSystem>();
        if (!ClaimInstance(persistent: true)) return;
        GetComponent<AssetLoader>()?.Init();
    }

    /// <summary>Starts a load unless one is in its loading phase. Only <see cref="GameManager.LoadScene"/> calls it.</summary>
    public void LoadScene(string sceneName, JSONNode configData)
    {
        if (Loading) return;
        if (!GameEngine.Current.Scenes.IsInBuild(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not in the build; nothing is loaded.");
            return;
        }
        int number = ++newestLoad;
        var routine = StartRoutine(Sequence(sceneName, configData ?? new JSONObject(), number));
        // Step 0 ran inside StartRoutine; from here the load is under way until its room is built.
        if (!routine.IsDone && number == newestLoad) loading = routine;
    }

    /// <summary>
    /// Loads a scene of the build in place of the shown one, without the loading screen, the history or a save: the
    /// first scenes of a run (the splash, and what follows it) replace one another so. When it is in, it is shown as
    /// at the end of any load (its record is empty). Ignored while a load runs.
    /// </summary>
    public void LoadSceneDirectly(string sceneName)
    {
        if (Loading) return;
        if (!GameEngine.Current.Scenes.IsInBuild(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not in the build; nothing is loaded.");
            return;
        }
        int number = ++newestLoad;
        var routine = StartRoutine(Direct(sceneName, number));
        if (!routine.IsDone && number == newestLoad) loading = routine;
    }

    private IEnumerator Direct(string sceneName, int number)
    {
        var engine = GameEngine.Current;
        currentConfigData = null;
        var load = engine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        if (load != null) yield return load;
        var scene = engine.Scenes.LoadedScenes.LastOrDefault(s => s.Name == sceneName);
        sceneDelegate.iSystem = FetchObjectFromScene<InteractiveSystem>(scene);
        if (number == newestLoad) loading = null;
        if (number != newestLoad) yield break;
        Sound?.ToggleAudioSource(true);
        Log.Info(SceneShownMessage + sceneName);
        currentConfigData = new JSONObject();
        RaiseNextSceneLoaded(sceneName);
        ShowBanner();
    }

    /// <summary>
    /// Outside the tutorial, shows the banner on selection boards and in the character creator, and in a room while
    /// none of its palettes is open; elsewhere it leaves the banner as it is.
    /// </summary>
    public static void ShowBanner()
    {
        if (GameManager.IsTutorialModeActive) return;
        var type = GameManager.CurrentSceneType;
        bool show = type is GameManager.SceneType.SCENE_SELECTION or GameManager.SceneType.CHARACTER_CREATOR
                    || (type == GameManager.SceneType.GAME_SCENE && !IsRoomPaletteShowing());
        if (!show) return;
        AdsHandler.ShowBannerAd(AdPlacements.LevelSelection);
        Log.Info(BannerShowingMessage);
    }

    public static void HideBannerAd() => AdsHandler.HideBannerAd(AdPlacements.LevelSelection);

    /// <summary>The first <typeparamref name="T"/> on the scene's root objects (children are not searched); null for an invalid scene.</summary>
    public static T? FetchObjectFromScene<T>(Scene? scene) where T : class
    {
        if (scene is not { IsValid: true }) return null;
        foreach (var root in scene.GetRootObjects())
        {
            var found = root.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // The room shown keeps its creator palette; the play-mode handler hands its character palette to the loader.
    private static bool IsRoomPaletteShowing()
    {
        var room = Instance?.sceneDelegate.iSystem;
        var creatorPalette = room != null ? room.creator.palette : null;
        return IsShowing(characterPalette) || IsShowing(creatorPalette);

        static bool IsShowing(RoomPalette? palette) => palette != null && palette.IsShowing == Palette.State.Visible;
    }

    // Null for a missing or destroyed one, so that the steps below can use "?.".
    private static SoundManager? Sound => Live(GameManager.Existing?.soundManager);

    private static ScreenShotCamera? ScreenShot => Live(GameManager.Existing?.ScreenShotCamera);

    private static T? Live<T>(T? obj) where T : EngineObject => Alive(obj) ? obj : null;

    private static AudioSource? MusicOf(InteractiveSystem? system) => system != null ? system.GetComponent<AudioSource>() : null;

    // ---- the sequence -------------------------------------------------------------------------------------

    private IEnumerator Sequence(string sceneName, JSONNode configData, int number)
    {
        var engine = GameEngine.Current;

        // 0. Leave the old scene (still seeing the type of the scene being left).
        Log.Info(configData.ToString() + " currentConfigData------------------------");
        currentConfigData = null;
        var leaving = GameManager.CurrentSceneType;
        var next = MB_JSONHelper.GetNextSceneType(configData);
        bool startTimer = next == GameManager.SceneType.GAME_SCENE;
        var rating = PluginManager.Instance?.LovingTheGame;
        if (rating != null && !startTimer) rating.StopTimer();
        var oldSystem = sceneDelegate.iSystem;
        if (leaving == GameManager.SceneType.GAME_SCENE)
        {
            if (oldSystem != null) oldSystem.SendAnalyticsEvents();
            ScreenShot?.OnSceneUnload();
        }
        if (leaving != GameManager.SceneType.NONE)
        {
            MusicOf(oldSystem)?.Stop();
            Sound?.ToggleAudioSource(false);
        }
        // The camera belongs to rooms: hidden on the way to a selection, the character creator or the home screen.
        if (next != GameManager.SceneType.GAME_SCENE)
            ScreenShot?.ToggleButtonVisibility(Palette.State.Hidden);
        // Each load keeps its own loading screen: a newer load may start while this one still uncovers.
        var transition = CreateLoadingScreen();
        currGO = transition;
        if (transition != null) yield return transition.OnEnter();

        // 1. The old room saves itself.
        if (fakeLoadingPanel != null) fakeLoadingPanel.SetActive(false);
        var oldScene = engine.Scenes.ActiveScene;
        yield return sceneDelegate.OnSceneUnload();

        // 2. The new scene loads beside the old one.
        var load = engine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        if (load != null) yield return load;
        var newScene = engine.Scenes.LoadedScenes.LastOrDefault(s => s.Name == sceneName && !ReferenceEquals(s, oldScene));

        // 3. The old scene goes.
        if (oldScene.IsLoaded && !ReferenceEquals(oldScene, engine.Scenes.Persistent) && !ReferenceEquals(oldScene, newScene))
        {
            var unload = engine.Scenes.UnloadSceneAsync(oldScene);
            if (unload != null) yield return unload;
        }

        // 4. An interstitial, when going back asked for one.
        if (configData[MB_JSONHelper.SHOW_INTERSTITIAL].AsBool) yield return Interstitial(configData);

        // 5. The new scene becomes active and its room is built.
        if (newScene != null && newScene.IsLoaded) engine.Scenes.SetActiveScene(newScene);
        sceneDelegate.iSystem = FetchObjectFromScene<InteractiveSystem>(newScene);
        yield return sceneDelegate.OnSceneLoaded(configData);

        // 6. Loading is over; the loading screen uncovers the scene.
        if (number == newestLoad) loading = null;
        if (transition != null) yield return transition.OnExit();

        // 7. Clean up. A load that a newer one overtook only removes its own loading screen: the newer load owns
        // the record, the music, the effects, the banner and the events from here.
        if (transition != null) Destroy(transition.SceneObject);
        if (ReferenceEquals(currGO, transition)) currGO = null;
        bool newest = number == newestLoad;
        if (newest)
        {
            HideBannerAd();
            var type = GameManager.CurrentSceneType;
            var system = sceneDelegate.iSystem;
            if (type != GameManager.SceneType.NONE) MusicOf(system)?.Play();
            if (type == GameManager.SceneType.GAME_SCENE && system != null) ScreenShot?.SetUpScreenShotCamera(system);
            // Every load ends with the effects on again, so that the home screen is not silent after a room.
            Sound?.ToggleAudioSource(true);
            // The scene is built and uncovered: from here a finger reaches it (scripts and logs can tell).
            Log.Info(SceneShownMessage + sceneName);
        }
        yield return engine.Service<AssetPacks>().UnloadUnusedAssets();

        // 8. Finish.
        GC.Collect();
        if (!newest || number != newestLoad) yield break;
        if (startTimer) PluginManager.Instance?.LovingTheGame?.TryShowDialog();
        currentConfigData = configData;
        RaiseNextSceneLoaded(sceneName);
        // A listener may have started the next load: the banner is that load's to show or not.
        if (number != newestLoad) yield break;
        ShowBanner();
    }

    private SceneTransition? CreateLoadingScreen()
    {
        if (LoadingScreenTemplate == null)
        {
            Log.Warning("The scene loader has no loading screen; the scene changes uncovered.");
            return null;
        }
        var screen = Instantiate(LoadingScreenTemplate, Vector3.Zero, Quaternion.Identity);
        var transition = screen.GetComponent<SceneTransition>();
        if (transition == null)
        {
            Log.Warning($"Loading screen '{LoadingScreenTemplate.Name}' has no {nameof(SceneTransition)}; the scene changes uncovered.");
            Destroy(screen);
        }
        return transition;
    }

    private IEnumerator Interstitial(JSONNode configData)
    {
        bool mediation = PluginManager.Instance?.IsCountryRussia ?? false;
        if (!mediation)
        {
            if (AdsHandler.ShowInterstitialAd(AdPlacements.LevelSelection, out var viewer) && viewer != null)
            {
                yield return WaitGuarded(() => viewer == null || viewer.adLoadState != AdLoadState.Showing, "The interstitial");
                GameManager.Existing?.ResetInterstitialAdTimer();
            }
        }
        else if (AdsHandler.IsInterstitialAdReady(AdPlacements.LevelSelection))
        {
            MediationAdViewer.showinterstitial();
            yield return WaitGuarded(() => MediationAdViewer.Instance is not { } m || m.interstitialAdLoadState == AdLoadState.Showing,
                "The mediation interstitial's start");
            GameManager.Existing?.ResetInterstitialAdTimer();
        }
        configData.Remove(MB_JSONHelper.SHOW_INTERSTITIAL);
    }

    // A wait on something outside the loader (an advert) ends after a real-time limit, so that it cannot stop the load.
    private IEnumerator WaitGuarded(Func<bool> done, string what)
    {
        float started = Time.UnscaledTime;
        while (!done())
        {
            if (Time.UnscaledTime - started >= advertTimeout)
            {
                Log.Warning($"{what} did not end within {advertTimeout:0.#} s; the load goes on.");
                yield break;
            }
            yield return null;
        }
    }

    private static void RaiseNextSceneLoaded(string sceneName)
    {
        var listeners = PerEngine.Existing<Shared>()?.NextSceneLoaded;
        if (listeners == null) return;
        // Listeners belong to other subsystems (the tutorial, the rating prompt): one that fails must not stop the rest.
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<string>)listener)(sceneName);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"A listener of the loaded scene '{sceneName}' failed");
            }
        }
    }
}
