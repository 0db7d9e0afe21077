using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Plugin.Ads;

/// <summary>
/// Owns the interstitial advert: loads it, shows it when asked and tells the game while it is on screen. Its
/// state is the ads service's; it raises <see cref="AdsHandler.AdShowEvent"/> and
/// <see cref="AdsHandler.AdCloseEvent"/> when the advert opens and closes.
/// </summary>
public sealed class InterstitialAdViewer : SingletonComponent<InterstitialAdViewer>
{
    private IAdsService? ads;

    /// <summary>Engine time (seconds) of the viewer's creation and of each advert that started showing.</summary>
    [NonSerializedField] public float LastInterstitialShownTime;

    /// <summary>Showing while the advert is on screen.</summary>
    public AdLoadState adLoadState => (AdLoadState)(int)AdsHandler.Ads.InterstitialState;

    public AdLoadState State => adLoadState;

    public bool IsAdLoaded => adLoadState == AdLoadState.Loaded;

    protected override void OnCreate()
    {
        // One interstitial viewer per run: a second one removes itself and leaves the first current.
        var current = Instance;
        if (current != null && current != this)
        {
            Destroy(SceneObject);
            return;
        }
        base.OnCreate();
        LastInterstitialShownTime = Time.CurrentTime;
    }

    protected override void OnEnable()
    {
        if (Instance != this) return;
        ads = AdsHandler.Ads;
        ads.InterstitialOpened += OnOpened;
        ads.InterstitialClosed += OnClosed;
        LoadInterstitialAd();
    }

    protected override void OnDisable()
    {
        if (ads == null) return;
        ads.InterstitialOpened -= OnOpened;
        ads.InterstitialClosed -= OnClosed;
        ads = null;
    }

    /// <summary>Starts loading when no advert is loading, loaded or showing.</summary>
    public void LoadInterstitialAd()
    {
        if (adLoadState is AdLoadState.Loading or AdLoadState.Loaded or AdLoadState.Showing) return;
        Log.Info("Loading the interstitial ad.");
        AdsHandler.Ads.LoadInterstitial();
    }

    /// <summary>Shows the loaded advert; false (and a load started when there is none) otherwise.</summary>
    public bool ShowInterstitialAd()
    {
        Log.Info("Inside ShowInterstitialAd");
        switch (adLoadState)
        {
            case AdLoadState.None or AdLoadState.Failed:
                Log.Warning("Interstitial ad is not loaded yet. Loading Now!!");
                LoadInterstitialAd();
                return false;
            case AdLoadState.Loading:
                Log.Warning("Interstitial ad is not ready yet.");
                return false;
        }
        if (!AdsHandler.Ads.ShowInterstitial())
        {
            Log.Warning("Interstitial ad is not ready yet.");
            return false;
        }
        Log.Info("Showing interstitial ad.");
        LastInterstitialShownTime = Time.CurrentTime;
        return true;
    }

    private void OnOpened()
    {
        Log.Info("Interstitial ad full screen content opened.");
        AdsHandler.RaiseAdShow();
    }

    private void OnClosed()
    {
        Log.Info("Interstitial ad full screen content closed.");
        AdsHandler.RaiseAdClose();
    }
}
