using Roomcraft.Core;
using Roomcraft.Engine;
using Roomcraft.Engine.Services;

namespace Roomcraft.Plugin.Ads;

/// <summary>
/// Owns the banner advert: loads it hidden, shows or hides it for the handler, and measures it in world units
/// when it has loaded.
/// </summary>
public sealed class BannerAdViewer : SingletonComponent<BannerAdViewer>
{
    private IAdsService? ads;

    /// <summary>0 until a banner has loaded.</summary>
    [NonSerializedField] public float BannerAdHeightInWorldUnits;

    /// <summary>0 until a banner has loaded; logical screen pixels.</summary>
    [NonSerializedField] public float BannerAdHeightInPixels;

    [NonSerializedField] public bool IsShowing;

    /// <summary>None, Loaded or Failed: a banner that is still loading counts as None.</summary>
    public AdLoadState adLoadState => AdsHandler.Ads.BannerState switch
    {
        AdState.Loaded or AdState.Showing => AdLoadState.Loaded,
        AdState.Failed => AdLoadState.Failed,
        _ => AdLoadState.None,
    };

    public bool IsAdLoaded => adLoadState == AdLoadState.Loaded;

    /// <summary>A banner view exists (loading or loaded) that can be shown and hidden.</summary>
    public bool HasView => AdsHandler.Ads.BannerState != AdState.None;

    protected override void OnEnable()
    {
        ads = AdsHandler.Ads;
        ads.BannerLoaded += OnLoaded;
        if (IsAdLoaded) OnLoaded();
        else LoadBannerAd();
    }

    protected override void OnDisable()
    {
        if (ads == null) return;
        ads.BannerLoaded -= OnLoaded;
        ads = null;
    }

    /// <summary>Loads a banner; it stays hidden until the handler shows it.</summary>
    public void LoadBannerAd()
    {
        Log.Info("Loading banner ad.");
        AdsHandler.Ads.LoadBanner();
        SetAdVisibility(false);
    }

    public void SetAdVisibility(bool visible)
    {
        AdsHandler.Ads.SetBannerVisible(visible);
        IsShowing = visible;
    }

    private void OnLoaded()
    {
        // Measured once, as the banner loads: the camera and screen of that moment give its world height.
        BannerAdHeightInPixels = AdsHandler.Ads.BannerHeightPixels;
        float orthographicSize = Camera.Main?.OrthographicSize ?? DefaultOrthographicSize;
        BannerAdHeightInWorldUnits = 2f * orthographicSize * BannerAdHeightInPixels / Screen.Height;
        Log.Info($"Banner view loaded an ad ({BannerAdHeightInPixels} px, {BannerAdHeightInWorldUnits} units).");
    }

    /// <summary>The engine camera's own default, for a banner that loads while no main camera is up.</summary>
    private const float DefaultOrthographicSize = 5f;
}
