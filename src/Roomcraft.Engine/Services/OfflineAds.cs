namespace Roomcraft.Engine.Services;

/// <summary>
/// The desktop default: no advertising network. No banner (height 0), no interstitial ever ready, consent not
/// required and settled at once.
/// </summary>
public sealed class OfflineAds : IAdsService
{
    public AdConsentStatus ConsentStatus { get; private set; }

    public void RequestConsent(Action<AdConsentStatus> settled)
    {
        ArgumentNullException.ThrowIfNull(settled);
        if (ConsentStatus == AdConsentStatus.Unknown) ConsentStatus = AdConsentStatus.NotRequired;
        settled(ConsentStatus);
    }

    public AdState BannerState => AdState.None;

    public bool BannerVisible => false;

    public float BannerHeightPixels => 0f;

    public void LoadBanner()
    {
    }

    public void SetBannerVisible(bool visible)
    {
    }

    public AdState InterstitialState => AdState.None;

    public float InterstitialRemainingSeconds => 0f;

    public void LoadInterstitial()
    {
    }

    public bool ShowInterstitial() => false;

    // Nothing ever loads, opens or closes offline.
    public event Action? BannerLoaded
    {
        add { }
        remove { }
    }

    public event Action? InterstitialOpened
    {
        add { }
        remove { }
    }

    public event Action? InterstitialClosed
    {
        add { }
        remove { }
    }

    public void Step(float seconds)
    {
    }
}
