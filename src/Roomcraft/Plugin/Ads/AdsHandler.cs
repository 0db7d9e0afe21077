using Roomcraft.Core;
using Roomcraft.Core.Systems;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Plugin.Ads;

/// <summary>
/// The single entry point for advertising: settles the ad consent, creates the viewers and answers the game:
/// show and hide the banner of a placement, the banner's height, whether an interstitial is ready, show it.
/// </summary>
/// <remarks>
/// The adverts come from the engine's ads service (offline on a desktop unless the demo is on). There is no ad-unit
/// table: one banner and one interstitial viewer are filed under <see cref="AdPlacements.LevelSelection"/>, the
/// placement the game uses. The consent status is settled on the handler's first frame and remembered, so a
/// listener that subscribes later still hears it.
/// </remarks>
public sealed class AdsHandler : SingleInstanceComponent<AdsHandler>
{
    private sealed class Shared
    {
        public bool MediationAds;
        public bool ConsentSettled;
        public Action? ConsentSet;
        public Action? AdShow;
        public Action? AdClose;
    }

    /// <summary>Set up as the run's handler when created; clear it to call <see cref="Initialize"/> later.</summary>
    public bool selfInitialize = true;

    /// <summary>Banner height in world units when no loaded banner tells its own (0: no banner to keep clear of).</summary>
    public float defaultBannerHeightInUnits;

    private readonly Dictionary<AdPlacements, BannerAdViewer> bannerAdViewers = new();
    private readonly Dictionary<AdPlacements, InterstitialAdViewer> interstitialAdViewers = new();
    private bool initialized;

    /// <summary>The run's handler, created on a persistent object "AdsHandler" when none was placed.</summary>
    public static AdsHandler Instance
    {
        get
        {
            if (Current == null)
            {
                var host = new SceneObject(nameof(AdsHandler));
                var made = host.AddComponent<AdsHandler>();
                if (!made.initialized) made.Initialize();
            }
            return Current!;
        }
    }

    /// <summary>Adverts run through the <see cref="MediationAdViewer"/> (remote flag "CountryRussia").</summary>
    public static bool MediationAds
    {
        get => PerEngine.State<Shared>().MediationAds;
        set => PerEngine.State<Shared>().MediationAds = value;
    }

    /// <summary>The consent step has settled; the intro waits for it. A listener added after that is called at once.</summary>
    public static event Action? OnConsentStatusSet
    {
        add
        {
            if (value == null) return;
            var shared = PerEngine.State<Shared>();
            if (shared.ConsentSettled)
            {
                Call(value, "consent listener");
                return;
            }
            shared.ConsentSet += value;
            // Somebody waits for consent: make sure a handler exists to settle it.
            _ = Instance;
        }
        remove => PerEngine.State<Shared>().ConsentSet -= value;
    }

    /// <summary>A full-screen advert opened.</summary>
    public static event Action? AdShowEvent
    {
        add => PerEngine.State<Shared>().AdShow += value;
        remove => PerEngine.State<Shared>().AdShow -= value;
    }

    /// <summary>A full-screen advert closed.</summary>
    public static event Action? AdCloseEvent
    {
        add => PerEngine.State<Shared>().AdClose += value;
        remove => PerEngine.State<Shared>().AdClose -= value;
    }

    public static AdConsentStatus ConsentStatus => Ads.ConsentStatus;

    internal static IAdsService Ads => GameEngine.Current.Service<PlatformServices>().Ads;

    /// <summary>The singleton set-up: a second handler removes its own object.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        if (!ClaimInstance(persistent: true)) return;
        // Held objects in a room stay clear of the banner.
        InteractiveSystem.ReservedTopProvider = ReservedTop;
    }

    private float ReservedTop() => Alive(this) ? GetBannerHeightInUnits(AdPlacements.LevelSelection) : 0f;

    protected override void OnCreate()
    {
        if (selfInitialize) Initialize();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Current, this)) return;
        Ads.RequestConsent(LoadHomeScreen);
    }


    // ---- banner ------------------------------------------------------------------------------------------

    /// <summary>Shows the placement's banner (the mediation banner on the mediation path) and marks it showing.</summary>
    public static void ShowBannerAd(AdPlacements placement) => SetBanner(placement, true);

    /// <summary>Hides the placement's banner and marks it not showing.</summary>
    public static void HideBannerAd(AdPlacements placement) => SetBanner(placement, false);

    /// <summary>
    /// The height in world units of the placement's loaded banner, when it reports one; otherwise
    /// <see cref="defaultBannerHeightInUnits"/>. The room keeps objects clear of it.
    /// </summary>
    public float GetBannerHeightInUnits(AdPlacements placement) =>
        bannerAdViewers.TryGetValue(placement, out var viewer) && viewer != null && viewer.IsAdLoaded && viewer.BannerAdHeightInWorldUnits != 0f
            ? viewer.BannerAdHeightInWorldUnits
            : defaultBannerHeightInUnits;

    // ---- interstitial ------------------------------------------------------------------------------------

    /// <summary>Whether an interstitial of the placement can be shown now.</summary>
    public static bool IsInterstitialAdReady(AdPlacements placement)
    {
        var handler = Instance;
        if (MediationAds)
        {
            var mediation = MediationAdViewer.Instance;
            return mediation != null && mediation.IsInterstitialReady();
        }
        return handler.interstitialAdViewers.TryGetValue(placement, out var viewer) && viewer != null && viewer.IsAdLoaded;
    }

    /// <summary>
    /// Hands out the placement's interstitial viewer (null when there is none) and answers whether it started
    /// showing an advert; the caller then waits while the viewer's state is Showing.
    /// </summary>
    public static bool ShowInterstitialAd(AdPlacements placement, out InterstitialAdViewer? viewer)
    {
        var handler = Instance;
        if (!handler.interstitialAdViewers.TryGetValue(placement, out viewer) || viewer == null)
        {
            viewer = null;
            return false;
        }
        return viewer.ShowInterstitialAd();
    }

    // ---- start-up and events -----------------------------------------------------------------------------

    internal static void RaiseAdShow()
    {
        var listeners = PerEngine.State<Shared>().AdShow;
        if (listeners != null) Call(listeners, "advert-open listener");
    }

    internal static void RaiseAdClose()
    {
        var listeners = PerEngine.State<Shared>().AdClose;
        if (listeners != null) Call(listeners, "advert-close listener");
    }

    private void LoadHomeScreen(AdConsentStatus status)
    {
        MediationAds = PluginManager.Instance?.IsCountryRussia ?? false;
        Log.Info($"Ad consent settled ({status}); adverts through {(MediationAds ? "the mediation viewer" : "the default viewers")}.");
        LoadAdViewers();

        var shared = PerEngine.State<Shared>();
        shared.ConsentSettled = true;
        var listeners = shared.ConsentSet;
        shared.ConsentSet = null;
        if (listeners != null) Call(listeners, "consent listener");
    }

    private void LoadAdViewers()
    {
        if (MediationAdViewer.Instance == null) MakeChild<MediationAdViewer>(nameof(MediationAdViewer));
        if (MediationAds) MediationAdViewer.Instance?.InitializeMediation();

        var interstitial = MakeChild<InterstitialAdViewer>($"{nameof(InterstitialAdViewer)} ({AdPlacements.LevelSelection})");
        if (interstitial != null) interstitialAdViewers[AdPlacements.LevelSelection] = interstitial;
        var banner = MakeChild<BannerAdViewer>($"{nameof(BannerAdViewer)} ({AdPlacements.LevelSelection})");
        if (banner != null) bannerAdViewers[AdPlacements.LevelSelection] = banner;
    }

    private T? MakeChild<T>(string name) where T : Behaviour, new()
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        var component = child.AddComponent<T>();
        // A viewer that found another one already removed itself.
        return Alive(component) ? component : null;
    }

    private static void SetBanner(AdPlacements placement, bool visible)
    {
        var handler = Instance;
        if (MediationAds)
        {
            if (visible) MediationAdViewer.showbanner();
            else MediationAdViewer.hidebanner();
            return;
        }
        if (handler.bannerAdViewers.TryGetValue(placement, out var viewer) && viewer != null && viewer.HasView)
            viewer.SetAdVisibility(visible);
    }

    // Listeners belong to other subsystems: one that fails is logged and the others still hear the event.
    private static void Call(Action listeners, string what)
    {
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"An {what} failed");
            }
        }
    }
}
