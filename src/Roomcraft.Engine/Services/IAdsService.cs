namespace Roomcraft.Engine.Services;

/// <summary>State of one advert (banner or interstitial). The numbers match the game's viewer states.</summary>
public enum AdState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
    Showing = 4,
}

/// <summary>The user's ad consent as the consent step settled it.</summary>
public enum AdConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>
/// The advertising platform as the game's ad viewers use it: one banner and one interstitial, their states, and
/// the consent step. Everything runs on the main thread; <see cref="Step"/> advances timed behaviour once a frame.
/// </summary>
public interface IAdsService
{
    /// <summary>The consent status; <see cref="AdConsentStatus.Unknown"/> until <see cref="RequestConsent"/> settled it.</summary>
    AdConsentStatus ConsentStatus { get; }

    /// <summary>Settles consent and calls <paramref name="settled"/> with the status; a settled status is remembered and given again at once.</summary>
    void RequestConsent(Action<AdConsentStatus> settled);

    AdState BannerState { get; }

    /// <summary>Whether the banner is asked to be on screen (it is drawn only once loaded).</summary>
    bool BannerVisible { get; }

    /// <summary>The loaded banner's height in logical screen pixels (of 1080); 0 without a banner.</summary>
    float BannerHeightPixels { get; }

    /// <summary>Starts loading the banner when there is none.</summary>
    void LoadBanner();

    void SetBannerVisible(bool visible);

    AdState InterstitialState { get; }

    /// <summary>Seconds until the showing interstitial closes by itself; 0 when none shows.</summary>
    float InterstitialRemainingSeconds { get; }

    /// <summary>Starts loading an interstitial when none is loading, loaded or showing.</summary>
    void LoadInterstitial();

    /// <summary>Shows the loaded interstitial; false (nothing changes) when none is loaded.</summary>
    bool ShowInterstitial();

    event Action? BannerLoaded;

    event Action? InterstitialOpened;

    event Action? InterstitialClosed;

    /// <summary>Advances timed behaviour by one frame's unscaled seconds.</summary>
    void Step(float seconds);
}
