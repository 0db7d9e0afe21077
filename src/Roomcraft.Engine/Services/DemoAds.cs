namespace Roomcraft.Engine.Services;

/// <summary>
/// Placeholder adverts that behave like a network without one: a banner that loads after a moment, and an
/// interstitial that loads, shows when asked and closes by itself after a few seconds, then loads the next one.
/// Time is the engine's unscaled frame time, so a time scale of 0 never keeps an advert on screen.
/// </summary>
public sealed class DemoAds : IAdsService
{
    public float BannerLoadSeconds { get; init; } = 1f;

    public float InterstitialLoadSeconds { get; init; } = 2f;

    public float InterstitialShowSeconds { get; init; } = 5f;

    /// <summary>A standard 150-pixel strip of the 1080-pixel picture.</summary>
    public float BannerHeight { get; init; } = 150f;

    private float bannerTimer;
    private float interstitialTimer;

    public AdConsentStatus ConsentStatus { get; private set; }

    public void RequestConsent(Action<AdConsentStatus> settled)
    {
        ArgumentNullException.ThrowIfNull(settled);
        if (ConsentStatus == AdConsentStatus.Unknown) ConsentStatus = AdConsentStatus.NotRequired;
        settled(ConsentStatus);
    }

    public AdState BannerState { get; private set; }

    public bool BannerVisible { get; private set; }

    public float BannerHeightPixels => BannerState == AdState.Loaded ? BannerHeight : 0f;

    public void LoadBanner()
    {
        if (BannerState is AdState.Loading or AdState.Loaded) return;
        BannerState = AdState.Loading;
        bannerTimer = BannerLoadSeconds;
    }

    public void SetBannerVisible(bool visible) => BannerVisible = visible;

    public AdState InterstitialState { get; private set; }

    public float InterstitialRemainingSeconds => InterstitialState == AdState.Showing ? Math.Max(0f, interstitialTimer) : 0f;

    public void LoadInterstitial()
    {
        if (InterstitialState is AdState.Loading or AdState.Loaded or AdState.Showing) return;
        InterstitialState = AdState.Loading;
        interstitialTimer = InterstitialLoadSeconds;
    }

    public bool ShowInterstitial()
    {
        if (InterstitialState != AdState.Loaded) return false;
        InterstitialState = AdState.Showing;
        interstitialTimer = InterstitialShowSeconds;
        Log.Info("Demo interstitial opened.");
        InterstitialOpened?.Invoke();
        return true;
    }

    public event Action? BannerLoaded;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public void Step(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;

        if (BannerState == AdState.Loading)
        {
            bannerTimer -= seconds;
            if (bannerTimer <= 0f)
            {
                BannerState = AdState.Loaded;
                Log.Info("Demo banner loaded.");
                BannerLoaded?.Invoke();
            }
        }

        switch (InterstitialState)
        {
            case AdState.Loading:
                interstitialTimer -= seconds;
                if (interstitialTimer <= 0f)
                {
                    InterstitialState = AdState.Loaded;
                    Log.Info("Demo interstitial loaded.");
                }
                break;
            case AdState.Showing:
                interstitialTimer -= seconds;
                if (interstitialTimer <= 0f)
                {
                    // The next one starts loading at once, as a network's viewer reloads after a close.
                    InterstitialState = AdState.Loading;
                    interstitialTimer = InterstitialLoadSeconds;
                    Log.Info("Demo interstitial closed.");
                    InterstitialClosed?.Invoke();
                }
                break;
        }
    }
}
