using System.Collections;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine.Services;
using Roomcraft.Engine;
using Roomcraft.Plugin.Ads;
using Roomcraft.Plugin;
using AssetLoader = Roomcraft.Core.AssetLoader;

namespace Roomcraft.Tests.Support;

/// <summary>
/// A headless engine with the game's persistent controller object: either built here without packs (no loading
/// screen, so scene changes take a few frames), or the shipped one from the real packs. Rooms are fake scenes
/// registered in code; the adverts and the wall clock are the test's own.
/// </summary>
internal sealed class CoreRig : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>The empty scene the rig starts in (the boot scene's place).</summary>
    public const string StartScene = "Rig Start";

    private readonly string root = Path.Combine(Path.GetTempPath(), "roomcraft-core-tests", Guid.NewGuid().ToString("N"));

    /// <param name="shippedPacks">Run the shipped controller on the shipped packs.</param>
    /// <param name="packs">Without shipped packs: pack files the test writes into the streaming folder, by name, for the loader to load.</param>
    public CoreRig(bool shippedPacks = false, Action<string>? writePacks = null, params string[] packs)
    {
        DataFolder = Path.Combine(root, "data");
        string streaming = shippedPacks ? Path.Combine(AppContext.BaseDirectory, "StreamingAssets") : Path.Combine(root, "streaming");
        Engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, StreamingAssetsFolder = streaming, Clock = Clock, LogToConsole = false });
        Engine.Logger.AddSink(Log);
        StreamingFolder = streaming;
        writePacks?.Invoke(streaming);
        requiredPacks = packs;
        Ads.Journal = Journal;
        Engine.Service<PlatformServices>().Ads = Ads;
        if (shippedPacks)
        {
            var shipped = Engine.Service<AssetPacks>();
            shipped.OpenAll();
            shipped.RegisterBuildScenes(Engine.Scenes);
        }
        Engine.Scenes.Register(StartScene, _ => { });
        Engine.Scenes.LoadScene(StartScene, LoadSceneMode.Single);
        Controller = shippedPacks ? FromTemplate() : Built();
        Manager = Controller.GetComponent<GameManager>()!;
        Builder = Controller.GetComponent<SceneBuilder>()!;
        Sound = Controller.GetComponent<SoundManager>()!;
    }

    private readonly string[] requiredPacks;

    public GameEngine Engine { get; }

    public string StreamingFolder { get; }

    public MemoryLogSink Log { get; } = new();

    public ManualClock Clock { get; } = new();

    public RecordingAds Ads { get; } = new();

    public string DataFolder { get; }

    public SceneObject Controller { get; }

    public GameManager Manager { get; }

    public SceneBuilder Builder { get; }

    public SoundManager Sound { get; }

    public AudioSource EffectPlayer => Sound.audioPlayer!;

    /// <summary>What the fake rooms, the adverts and the listeners did, in order.</summary>
    public List<string> Journal { get; } = new();

    public string AnalyticsFile => Path.Combine(DataFolder, PlatformServices.AnalyticsFileName);

    private SceneObject Built()
    {
        var o = new SceneObject("GameManager");
        o.SetActive(false);
        var manager = o.AddComponent<GameManager>();
        var sound = o.AddComponent<SoundManager>();
        var player = o.AddComponent<AudioSource>();
        player.PlayOnAwake = false;
        o.AddComponent<AssetLoader>().requiredAssetBundles = requiredPacks;
        o.AddComponent<SceneBuilder>();
        o.AddComponent<CustomAssetManager>();
        o.AddComponent<PluginResources>();
        o.AddComponent<AdsHandler>();
        manager.soundManager = sound;
        sound.audioPlayer = player;
        o.SetActive(true);
        return o;
    }

    private SceneObject FromTemplate()
    {
        var template = Engine.Service<AssetPacks>().Load<SceneObject>(GameManager.TemplatePath)
                       ?? throw new InvalidOperationException("The shipped packs have no app controller template.");
        return EngineObject.Instantiate(template);
    }

    /// <summary>Registers a scene whose root carries a <typeparamref name="T"/> (a fake room) and a music source.</summary>
    public T? RegisterRoom<T>(string name, Action<T>? setUp = null) where T : FakeRoom, new()
    {
        T? made = null;
        Engine.Scenes.Register(name, _ =>
        {
            var o = new SceneObject(name);
            var room = o.AddComponent<T>();
            var music = o.AddComponent<AudioSource>();
            music.PlayOnAwake = false;
            music.Loop = true;
            music.Clip = new AudioClip(name + " music", new float[4410], 1, 44100);
            room.Rig = this;
            setUp?.Invoke(room);
            made = room;
        });
        return made;
    }

    /// <summary>A scene without an interactive system (the home screen, a splash).</summary>
    public void RegisterPlainScene(string name) => Engine.Scenes.Register(name, _ => new SceneObject(name));

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Engine.Step(Dt);
        }
        throw new Xunit.Sdk.XunitException($"Not reached within {maxFrames} frames.");
    }

    /// <summary>A load through the app controller, stepped to its very end (the event raised).</summary>
    public void Load(string sceneName, JSONNode? config = null)
    {
        string? arrived = null;
        void Arrived(string name) => arrived = name;
        SceneBuilder.OnNextSceneLoaded += Arrived;
        try
        {
            GameManager.LoadScene(sceneName, config);
            StepUntil(() => arrived == sceneName);
        }
        finally
        {
            SceneBuilder.OnNextSceneLoaded -= Arrived;
        }
    }

    /// <summary>A back press, stepped until the loader is idle again.</summary>
    public void Back()
    {
        Manager.OnBack();
        StepUntil(() => !SceneBuilder.IsSceneLoading() && Builder.currentConfigData != null);
    }

    public string[] AnalyticsLines() => File.Exists(AnalyticsFile) ? File.ReadAllLines(AnalyticsFile) : [];

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A room that records what the loader asks of it, and how the world looked at that moment.</summary>
internal class FakeRoom : InteractiveSystem
{
    public CoreRig Rig = null!;

    public bool TakesBack;

    public int BuildFrames;

    public JSONNode? Built;

    public bool Paused;

    public override IEnumerator OnSceneLoaded(JSONNode? configData)
    {
        Built = configData;
        var active = GameEngine.Current.Scenes.ActiveScene;
        Rig.Journal.Add($"build {Name} (active {active.Name})");
        for (int i = 0; i < BuildFrames; i++) yield return null;
    }

    public override IEnumerator OnSceneUnload()
    {
        Rig.Journal.Add($"save {Name} (loaded {SceneObject.Scene?.IsLoaded == true})");
        yield break;
    }

    public override bool OnBackButton()
    {
        Rig.Journal.Add($"back offered to {Name}");
        return TakesBack;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Paused = paused;
        if (paused) Rig.Journal.Add($"pause saves {Name}");
    }
}

/// <summary>Adverts under the test's control: a banner that is always loaded and an interstitial shown for a set time.</summary>
internal sealed class RecordingAds : IAdsService
{
    private float showLeft;

    public List<string>? Journal;

    /// <summary>Seconds an interstitial stays up once shown; infinity keeps it up.</summary>
    public float InterstitialSeconds = 2f;

    /// <summary>Whether an interstitial loads; withdrawing it drops the one loaded.</summary>
    public bool InterstitialAvailable
    {
        get => available;
        set
        {
            available = value;
            if (!value && InterstitialState == AdState.Loaded) InterstitialState = AdState.None;
        }
    }

    private bool available = true;

    public AdConsentStatus ConsentStatus => AdConsentStatus.NotRequired;

    public void RequestConsent(Action<AdConsentStatus> settled) => settled(AdConsentStatus.NotRequired);

    public AdState BannerState => AdState.Loaded;

    public bool BannerVisible { get; private set; }

    public float BannerHeightPixels => 150f;

    public void LoadBanner()
    {
    }

    public void SetBannerVisible(bool visible)
    {
        BannerVisible = visible;
        Journal?.Add($"banner {(visible ? "shown" : "hidden")}");
    }

    public AdState InterstitialState { get; private set; }

    public float InterstitialRemainingSeconds => InterstitialState == AdState.Showing ? showLeft : 0f;

    public int InterstitialsShown { get; private set; }

    public void LoadInterstitial()
    {
        if (InterstitialState == AdState.None && available) InterstitialState = AdState.Loaded;
    }

    public bool ShowInterstitial()
    {
        if (InterstitialState != AdState.Loaded) return false;
        InterstitialState = AdState.Showing;
        showLeft = InterstitialSeconds;
        InterstitialsShown++;
        Journal?.Add("interstitial opened");
        InterstitialOpened?.Invoke();
        return true;
    }

    public event Action? BannerLoaded
    {
        add { }
        remove { }
    }

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public void Step(float seconds)
    {
        if (InterstitialState != AdState.Showing) return;
        showLeft -= seconds;
        if (showLeft > 0f) return;
        InterstitialState = AdState.None;
        Journal?.Add("interstitial closed");
        InterstitialClosed?.Invoke();
        LoadInterstitial();
    }
}
