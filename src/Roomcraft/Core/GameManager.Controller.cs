using System.Collections;
using System.Numerics;
using Roomcraft.Core.Systems;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Plugin;
using Roomcraft.UI.Screens;
using Roomcraft.UI.Tutorial;
using Roomcraft.UI.Widgets;

namespace Roomcraft.Core;

/// <summary>
/// The app controller: one component on the persistent object of the boot scene. It starts the plugin services and
/// the screen manager, owns the back history, is the single entry for every scene change, routes the back key and
/// the on-screen back button, slides that button, keeps the time of the next allowed interstitial, and reports the
/// run's play time when the app quits.
/// </summary>
public partial class GameManager
{
    private sealed class Shared
    {
        public DateTime NextInterstitialTime;
        public double PreMadeTime;
        public double BuildTime;
        public SceneType CurrentSceneType;
    }

    public const string GlobalVolumeKey = "Global_volume";
    public const string TutorialStateKey = "TutorialState";

    /// <summary>Path of the packaged template <see cref="Instance"/> makes the controller from when none exists.</summary>
    public const string TemplatePath = "templates/core/GameManager";

    /// <summary>The root of the history: <see cref="ChangeStack(string, JSONNode?)"/> puts it at the bottom.</summary>
    public const string HomeScreenScene = "HomeScreen";

    /// <summary>The on-screen back button.</summary>
    public Button? backButton;

    /// <summary>Seconds between two interstitials at least; 60, set on creation.</summary>
    public int interstitialInterval = 60;

    public SoundManager? soundManager;
    public PluginManager? pluginManager;
    public ScreenManager? screenManager;
    public GameSceneDataScriptable? gameSceneData;
    public ScreenShotCamera? screenShotCamera;
    public TutorialSystem? tutorialSystemTemplate;

    /// <summary>The back history.</summary>
    [NonSerializedField] public SceneStack historyS = new();

    /// <summary>The back button's sprite as found when the app starts.</summary>
    [NonSerializedField] public Sprite? defaultBackSprite;

    /// <summary>The back button's rectangle, moved by the slide.</summary>
    [NonSerializedField] public RectTransform? backBtnRectTransform;

    /// <summary>What the screenshot button and the back button showed before a screen opened.</summary>
    [NonSerializedField] public bool previousCameraShowState;
    [NonSerializedField] public bool previousBackButtonShowState;

    /// <summary>Set by the rating prompt once it has been shown in this run.</summary>
    [NonSerializedField] public bool isRateUsDialogPopped;

    /// <summary>Slide position of the back button; follows <see cref="isBackButtonShowing"/>.</summary>
    [NonSerializedField] public float visibility;

    /// <summary>The back button's requested state.</summary>
    [NonSerializedField] public Palette.State isBackButtonShowing = Palette.State.Visible;

    private TutorialSystem? currentTutorialSystem;

    // ---- run-wide state -----------------------------------------------------------------------------------

    /// <summary>The controller, made from the packaged template when none exists yet (null, logged, without packs).</summary>
    public static GameManager? Instance
    {
        get
        {
            var current = Existing;
            if (current != null) return current;
            var template = GameEngine.Current.Service<AssetPacks>().Load<SceneObject>(TemplatePath);
            if (template == null)
            {
                Log.Error($"No app controller, and its template '{TemplatePath}' is in no open pack.");
                return null;
            }
            Instantiate(template);
            return Existing;
        }
    }

    /// <summary>The controller when one exists, or null; unlike <see cref="Instance"/> it never makes one.</summary>
    public static GameManager? instance => Existing;

    /// <summary>The controller when one exists; never makes one.</summary>
    internal static GameManager? Existing => Current;

    /// <summary>The earliest moment at which going back may show an interstitial.</summary>
    public static DateTime nextInterstitialTime
    {
        get => PerEngine.State<Shared>().NextInterstitialTime;
        set => PerEngine.State<Shared>().NextInterstitialTime = value;
    }

    /// <summary>Minutes played in ready-made rooms this run; each room adds its share when it is left.</summary>
    public static double preMadeTime
    {
        get => PerEngine.State<Shared>().PreMadeTime;
        set => PerEngine.State<Shared>().PreMadeTime = value;
    }

    /// <summary>Minutes played in user-built rooms this run.</summary>
    public static double buildTime
    {
        get => PerEngine.State<Shared>().BuildTime;
        set => PerEngine.State<Shared>().BuildTime = value;
    }

    /// <summary>The kind of scene being shown: the record's type from the end of each accepted <see cref="LoadScene"/>.</summary>
    public static SceneType CurrentSceneType
    {
        get => PerEngine.Existing<Shared>()?.CurrentSceneType ?? SceneType.NONE;
        set => PerEngine.State<Shared>().CurrentSceneType = value;
    }

    /// <summary>The stored master volume (default 1). Writing stores it only; the caller applies it.</summary>
    public static int GlobalVolume
    {
        get => GameEngine.Current.Prefs.GetInt(GlobalVolumeKey, 1);
        set => GameEngine.Current.Prefs.SetInt(GlobalVolumeKey, value);
    }

    /// <summary>A tutorial runs: back does nothing and no banner shows.</summary>
    public static bool IsTutorialModeActive => Existing?.CurrentTutorialSystem is { isGameTutorialActive: true };

    public GameSceneDataScriptable? GameSceneData => gameSceneData;

    public ScreenShotCamera? ScreenShotCamera => screenShotCamera;

    /// <summary>The tutorial made on the first frame of a run that has not completed it, or none.</summary>
    public TutorialSystem? CurrentTutorialSystem
    {
        get => Alive(currentTutorialSystem) ? currentTutorialSystem : null;
        set => currentTutorialSystem = value;
    }

    public int HistoryCount => historyS.Count;

    // ---- life cycle ---------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // These three hold for a copy about to remove itself too.
        interstitialInterval = 60;
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = 60;

        if (!ClaimInstance(persistent: true)) return;

        pluginManager ??= new PluginManager();
        pluginManager.Init(this, GetComponent<PluginResources>());
        var rating = pluginManager.LovingTheGame;
        if (rating != null)
        {
            // The prompt comes once a run, never during the tutorial, and never over an open screen.
            rating.IsPromptBlocked = () => isRateUsDialogPopped || IsTutorialModeActive;
            rating.CanShowNow = () => screenManager == null || screenManager.CurrentScreen == null;
        }

        historyS = new SceneStack();
        backBtnRectTransform = backButton != null ? backButton.GetComponent<RectTransform>() : null;
        if (backButton != null) backButton.OnClick.AddListener(OnBack);
        Log.Info(string.Format("instance.historyS.Count: {0}", historyS.Count));
        ShowBackButton(historyS.Count > 1);

        AudioListener.Volume = GlobalVolume;
        if (screenManager != null) screenManager.Init(GetComponentInChildren<Canvas>(includeInactive: true));
    }


    protected override void Start()
    {
        if (Existing != this) return;
        StartRoutine(FirstFrame());
    }

    private IEnumerator FirstFrame()
    {
        ResetInterstitialAdTimer();
        CurrentSceneType = SceneType.NONE;
        var image = BackButtonImage;
        defaultBackSprite = image != null ? image.Sprite : null;
        if (screenShotCamera != null) screenShotCamera.Init();
        if (string.IsNullOrEmpty(GameEngine.Current.Prefs.GetString(TutorialStateKey, "")) && tutorialSystemTemplate != null)
            CurrentTutorialSystem = Instantiate(tutorialSystemTemplate, Vector3.Zero, Quaternion.Identity);
        yield break;
    }

    protected override void Update()
    {
        if (Existing != this) return;
        if (Input.GetKeyDown(Key.Escape)) OnBack();

        float target = (int)isBackButtonShowing;
        visibility += (target - visibility) * Math.Clamp(8f * Time.DeltaTime, 0f, 1f);
        if (backBtnRectTransform != null)
            backBtnRectTransform.AnchoredPosition = new Vector2(visibility * 200f - 100f, backBtnRectTransform.AnchoredPosition.Y);

        if (screenManager != null) screenManager.UIUpdate();
        if (screenShotCamera != null) screenShotCamera.UIUpdate();

        bool show = !SceneBuilder.IsSceneLoading() && (historyS.Count >= 2 || (screenManager != null && screenManager.CurrentScreen != null));
        ShowBackButton_(show);
    }

    protected override void OnApplicationQuit()
    {
        if (Existing != this) return;
        new AnalyticsManager.Builder(EventName.TimePlayed).Add(ParameterName.TotalSessionTime, "PreMade " + TimeBucket(preMadeTime)).Send();
        new AnalyticsManager.Builder(EventName.TimePlayed).Add(ParameterName.TotalSessionTime, "Custom " + TimeBucket(buildTime)).Send();
    }

    /// <summary>The analytics bucket of a play time in minutes.</summary>
    internal static string TimeBucket(double minutes) => minutes switch
    {
        < 10 => "< 10 minutes",
        < 20 => "10 - 20 minutes",
        < 30 => "20 - 30 minutes",
        < 40 => "30 - 40 minutes",
        < 50 => "40 - 50 minutes",
        _ => "more than 50 minutes",
    };

    // ---- scene changes and the history --------------------------------------------------------------------

    /// <summary>
    /// Requests a scene change: dropped while a scene loads and for a name that is no scene of the build; the scene
    /// is pushed on the history when the history is not empty and its top holds another scene.
    /// </summary>
    public static void LoadScene(string sceneName, JSONNode? configData)
    {
        if (SceneBuilder.IsSceneLoading()) return;
        // Checked before anything changes: a bad name would otherwise leave the old room saved, unloaded and gone.
        if (string.IsNullOrEmpty(sceneName) || !GameEngine.Current.Scenes.IsInBuild(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not in the build; the scene change is dropped.");
            return;
        }
        var builder = SceneBuilder.Instance;
        if (builder == null)
        {
            Log.Error($"No scene loader is running; the change to '{sceneName}' is dropped.");
            return;
        }
        configData ??= new JSONObject();
        var history = Existing?.historyS;
        if (history != null && history.Count > 0 && history.Peek().sceneName != sceneName) history.Push(sceneName, configData);
        var type = MB_JSONHelper.GetNextSceneType(configData);
        Log.Info("configData.GetNextSceneType() :: " + type);
        builder.LoadScene(sceneName, configData);
        CurrentSceneType = type;
    }

    /// <summary>
    /// One back press: to the open screen first, nothing during the tutorial, then to the room's objects, then to
    /// the history, which goes back to the scene below with its stored record. Nothing while a scene loads.
    /// </summary>
    public void OnBack()
    {
        // The history must not lose an entry to a load that would drop the request.
        if (SceneBuilder.IsSceneLoading()) return;
        if (ScreenManager.OnBack()) return;
        if (IsTutorialModeActive) return;
        var system = SceneObject.FindObjectOfType<InteractiveSystem>();
        if (system != null && system.OnBackButton()) return;
        if (historyS.Count < 2)
        {
            // At the bottom of the history the back key asks whether to leave the game, and a second press says no.
            if (!ExitDialog.Close()) ShowExitDialog();
            return;
        }
        historyS.Pop();
        var (sceneName, stored) = historyS.Peek();
        var config = stored ?? new JSONObject();
        config[MB_JSONHelper.SHOW_INTERSTITIAL] = Clock.Now >= nextInterstitialTime;
        LoadScene(sceneName, config);
    }

    /// <summary>Replaces the history by ("HomeScreen", no record) with (<paramref name="levelSelectScene"/>, <paramref name="configData"/>) on top.</summary>
    public void ChangeStack(string levelSelectScene, JSONNode? configData)
    {
        historyS = new SceneStack();
        historyS.Push(HomeScreenScene, null);
        historyS.Push(levelSelectScene, configData);
    }

    /// <summary>Replaces the history by the names in order (the last on top), each without a record.</summary>
    public void ChangeStack(string[] sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        historyS = new SceneStack();
        foreach (string name in sceneNames) historyS.Push(name, null);
    }

    // ---- the back button ----------------------------------------------------------------------------------

    public static void ShowBackButton(bool show) => Existing?.ShowBackButton_(show);

    public void ShowBackButton_(bool show)
    {
        if (backButton == null) return;
        if (backButton.SceneObject.ActiveSelf != show) backButton.SceneObject.SetActive(show);
    }

    /// <summary>Sets the slide target; the button takes touches only when it is Visible.</summary>
    public void ToggleBackButtonVisibility(Palette.State newState)
    {
        isBackButtonShowing = newState;
        if (backButton != null) backButton.Interactable = newState == Palette.State.Visible;
    }

    public bool IsBackButtonShowing => isBackButtonShowing == Palette.State.Visible;

    public void ToggleBackButtonInteraction(bool value)
    {
        if (backButton != null) backButton.Interactable = value;
    }

    /// <summary>The first screen opened: remember both buttons, hide the screenshot button, show the back button.</summary>
    public void SetCanvasForScreen()
    {
        previousCameraShowState = screenShotCamera != null && screenShotCamera.IsShowing;
        previousBackButtonShowState = IsBackButtonShowing;
        if (screenShotCamera != null) screenShotCamera.ToggleButtonVisibility(Palette.State.Hidden);
        ToggleBackButtonVisibility(Palette.State.Visible);
    }

    /// <summary>The last screen closed: both buttons as they were before the first one opened.</summary>
    public void ResetCanvasForEmptyScreen()
    {
        if (screenShotCamera != null)
            screenShotCamera.ToggleButtonVisibility(previousCameraShowState ? Palette.State.Visible : Palette.State.Hidden);
        ToggleBackButtonVisibility(previousBackButtonShowState ? Palette.State.Visible : Palette.State.Hidden);
    }

    public void ChangeBackButtonVisual(Sprite? sprite)
    {
        var image = BackButtonImage;
        if (image != null) image.Sprite = sprite;
    }

    public void ResetBackButtonVisual() => ChangeBackButtonVisual(defaultBackSprite);

    private Image? BackButtonImage => backButton != null ? backButton.GetComponent<Image>() : null;

    // ---- services -----------------------------------------------------------------------------------------

    /// <summary>No interstitial before <see cref="interstitialInterval"/> seconds from now.</summary>
    public void ResetInterstitialAdTimer() => nextInterstitialTime = Clock.Now.AddSeconds(interstitialInterval);

    /// <summary>Opens the consent and privacy popup (the home screen's privacy button).</summary>
    public void UpdateConsent() => PluginManager.Instance?.UI?.showConsentDialog(null);

    /// <summary>Asks whether to leave the game; the first button quits.</summary>
    public void ShowExitDialog() => ExitDialog.Show(this);
}
