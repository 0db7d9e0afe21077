using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Plugin.Ads;

/// <summary>The advert viewer of the mediation path (remote flag "CountryRussia"), on the same ads service.</summary>
public sealed class MediationAdViewer : SingletonComponent<MediationAdViewer>
{
    private IAdsService? ads;

    [NonSerializedField] public AdLoadState interstitialAdLoadState;

    [NonSerializedField] public AdLoadState bannerLoadState;

    protected override void OnEnable()
    {
        ads = AdsHandler.Ads;
        ads.InterstitialClosed += OnInterstitialClosed;
        ads.BannerLoaded += OnBannerLoaded;
    }

    protected override void OnDisable()
    {
        if (ads == null) return;
        ads.InterstitialClosed -= OnInterstitialClosed;
        ads.BannerLoaded -= OnBannerLoaded;
        ads = null;
    }

    /// <summary>Starts the mediation path: an interstitial and a banner begin to load.</summary>
    public void InitializeMediation()
    {
        Log.Info("Initialising the mediation adverts.");
        loadinterstitial();
        AdsHandler.Ads.LoadBanner();
    }

    public void loadinterstitial()
    {
        AdsHandler.Ads.LoadInterstitial();
        interstitialAdLoadState = AdLoadState.Loading;
        Log.Info("Mediation interstitial loading.");
    }

    /// <summary>Whether an interstitial is ready; when none is, a load starts.</summary>
    public bool IsInterstitialReady()
    {
        if (AdsHandler.Ads.InterstitialState == AdState.Loaded)
        {
            interstitialAdLoadState = AdLoadState.Loaded;
            return true;
        }
        if (AdsHandler.Ads.InterstitialState != AdState.Showing) loadinterstitial();
        return false;
    }

    /// <summary>Shows the ready interstitial and marks it Showing; nothing when none is ready.</summary>
    public static void showinterstitial()
    {
        var viewer = Instance;
        if (viewer == null || !viewer.IsInterstitialReady()) return;
        if (!AdsHandler.Ads.ShowInterstitial()) return;
        viewer.interstitialAdLoadState = AdLoadState.Showing;
        Log.Info("Mediation interstitial showing.");
    }

    public static void showbanner()
    {
        AdsHandler.Ads.SetBannerVisible(true);
        Log.Info("Mediation banner shown.");
    }

    public static void hidebanner()
    {
        AdsHandler.Ads.SetBannerVisible(false);
        Log.Info("Mediation banner hidden.");
    }

    private void OnInterstitialClosed()
    {
        Log.Info($"Mediation interstitial closed (was {interstitialAdLoadState}).");
        interstitialAdLoadState = AdLoadState.None;
    }

    private void OnBannerLoaded() => bannerLoadState = AdLoadState.Loaded;
}
