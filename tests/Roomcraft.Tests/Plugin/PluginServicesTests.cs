/*
 * Drives plugin start-up, the rating timer, adverts and consent on a test engine whose clock
 * advances just when a test calls Step or Run. Tests that need the plugin start it through
 * InitPlugin; the advert tests reach AdsHandler through its static members, and its first use
 * creates the handler that later frames advance. Timings are therefore simulated seconds, and each
 * test disposes its engine at the end.
 */
using Roomcraft.Engine.Services;
using Roomcraft.Engine;
using Roomcraft.Plugin.Ads;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Plugin.Rating;
using Roomcraft.Plugin;
using Roomcraft.Tests.Support;

namespace Roomcraft.Tests.Plugin;

public sealed class PluginServicesTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    private PlatformServices Platform => game.Engine.Service<PlatformServices>();

    /// <summary>
    /// Puts the routine host and an empty PluginResources on one object, then runs Init, which also
    /// sets PluginManager.Instance.
    /// </summary>
    private PluginManager InitPlugin()
    {
        var host = new SceneObject("GameManager").AddComponent<RoutineHost>();
        var resources = host.SceneObject.AddComponent<PluginResources>();
        var plugin = new PluginManager();
        plugin.Init(host, resources);
        return plugin;
    }

    // ---- plugin start-up ----------------------------------------------------------------------------------

    [Fact]
    public void PluginInit_RunsOnce_AndMakesOnePersistentRatingPrompt()
    {
        int initialised = 0;
        // Subscribed before Init, since the event is raised during that call.
        PluginManager.OnInitialize += () => initialised++;

        var plugin = InitPlugin();
        // The second Init must return without effect; its null resources and different host are
        // not taken over.
        plugin.Init(new SceneObject("second").AddComponent<RoutineHost>(), null);

        Assert.Same(plugin, PluginManager.Instance);
        Assert.True(plugin.IsReady);
        Assert.Equal(1, initialised);
        var prompts = SceneObject.FindObjectsOfType<LovingTheGame>();
        Assert.Single(prompts);
        Assert.Same(plugin.LovingTheGame, prompts[0]);
        // Being in the persistent scene lets the prompt outlive a change of room.
        Assert.Same(game.Engine.Scenes.Persistent, prompts[0].SceneObject.Scene);

        bool consented = false;
        // The callback has to run within the call, as no frame is stepped before the assert.
        plugin.UI!.showConsentDialog(() => consented = true);
        Assert.True(consented);
    }

    [Fact]
    public void RatingTimer_AsksAfterThreeMinutesInRooms_AndResumesFromAtMost150Seconds()
    {
        var prompt = InitPlugin().LovingTheGame!;
        int due = 0;
        prompt.PromptDue += () => due++;

        prompt.TryShowDialog();
        game.Run(170f);
        // Stopping at 170 s cuts the stored time to 150 s, so at least 30 s remain after a resume.
        // Below, 29 s reach 179 with nothing due, and 1.2 s more pass 180 and raise the event
        // once.
        prompt.StopTimer();
        Assert.Equal(150f, prompt.ElapsedSeconds);
        Assert.False(prompt.IsTimerRunning);

        prompt.TryShowDialog();
        prompt.TryShowDialog(); // a second start while it runs changes nothing
        game.Run(29f);
        Assert.Equal(0, due);
        game.Run(1.2f);
        Assert.Equal(1, due);

        // With this preference set to 1, TryShowDialog no longer starts the timer.
        game.Engine.Prefs.SetInt(LovingTheGame.RateTheAppKey, 1);
        prompt.StopTimer();
        prompt.TryShowDialog();
        Assert.False(prompt.IsTimerRunning);
    }

    // ---- adverts ------------------------------------------------------------------------------------------

    [Fact]
    public void DemoAds_LoadShowAndCloseByThemselves_RaisingEachEventOnce()
    {
        Platform.UseAdsDemo();
        int shown = 0, closed = 0;
        AdsHandler.AdShowEvent += () => shown++;
        AdsHandler.AdCloseEvent += () => closed++;
        // Reading Instance creates the handler, so the next frame can settle consent.
        var handler = AdsHandler.Instance;
        game.Step(); // first frame: consent settles, the viewers start loading

        Assert.False(AdsHandler.IsInterstitialAdReady(AdPlacements.LevelSelection));
        game.Run(1.1f);
        // The expected height is about 1.389 units, compared to four decimals.
        Assert.Equal(2f * 5f * 150f / 1080f, handler.GetBannerHeightInUnits(AdPlacements.LevelSelection), 4);
        AdsHandler.ShowBannerAd(AdPlacements.LevelSelection);
        Assert.True(Platform.Ads.BannerVisible);
        game.Run(1.1f);
        // Loading takes time: not ready after the first frame, ready 2.2 s later.
        Assert.True(AdsHandler.IsInterstitialAdReady(AdPlacements.LevelSelection));

        Assert.True(AdsHandler.ShowInterstitialAd(AdPlacements.LevelSelection, out var viewer));
        Assert.Equal(AdLoadState.Showing, viewer!.adLoadState);
        Assert.Equal((1, 0), (shown, closed));

        // At 4.8 s the advert is still up with at most 0.3 s left, and a second show is refused.
        // The next 0.3 s take it past its end.
        game.Run(4.8f);
        Assert.Equal(AdLoadState.Showing, viewer.adLoadState);
        Assert.InRange(Platform.Ads.InterstitialRemainingSeconds, 0.01f, 0.3f);
        Assert.False(AdsHandler.ShowInterstitialAd(AdPlacements.LevelSelection, out _));

        game.Run(0.3f);
        Assert.NotEqual(AdLoadState.Showing, viewer.adLoadState);
        Assert.Equal((1, 1), (shown, closed));
        // Ten more seconds let the viewer load its next advert; the unchanged counts show that
        // loading raises neither event.
        game.Run(10f);
        Assert.Equal((1, 1), (shown, closed));
        Assert.Equal(AdLoadState.Loaded, viewer.adLoadState);

        AdsHandler.HideBannerAd(AdPlacements.LevelSelection);
        Assert.False(Platform.Ads.BannerVisible);
    }

    /// <summary>
    /// UseAdsDemo is not called, so the default advert service is in use and even 30 s bring no
    /// advert.
    /// </summary>
    [Fact]
    public void OfflineAds_NeverShowAnything()
    {
        int shown = 0;
        AdsHandler.AdShowEvent += () => shown++;
        var handler = AdsHandler.Instance;
        game.Step();
        game.Run(30f);

        Assert.False(AdsHandler.IsInterstitialAdReady(AdPlacements.LevelSelection));
        // This placement has a viewer, which is handed out even though the show fails; Character
        // below has none and yields null.
        Assert.False(AdsHandler.ShowInterstitialAd(AdPlacements.LevelSelection, out var viewer));
        Assert.NotNull(viewer);
        Assert.Equal(AdLoadState.None, viewer.adLoadState);
        Assert.False(AdsHandler.ShowInterstitialAd(AdPlacements.Character, out var none));
        Assert.Null(none);

        Assert.Equal(0f, handler.GetBannerHeightInUnits(AdPlacements.LevelSelection));
        AdsHandler.ShowBannerAd(AdPlacements.LevelSelection);
        Assert.False(Platform.Ads.BannerVisible);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void MediationPath_ShowsTheSameAdvert_AndMarksItsOwnState()
    {
        // Written before the services and plugin are used, because this setting is what turns
        // MediationAds on.
        GameTestEngine.Put(Path.Combine(game.DataFolder, PlatformServices.RemoteConfigFileName), "{\"CountryRussia\": true}");
        Platform.UseAdsDemo();
        InitPlugin();
        int shown = 0;
        AdsHandler.AdShowEvent += () => shown++;
        _ = AdsHandler.Instance;
        game.Step();
        Assert.True(AdsHandler.MediationAds);

        game.Run(2.2f);
        Assert.True(AdsHandler.IsInterstitialAdReady(AdPlacements.LevelSelection));
        MediationAdViewer.showinterstitial();

        // The mediation viewer tracks its own state, yet the show still raises the shared
        // AdShowEvent.
        Assert.Equal(AdLoadState.Showing, MediationAdViewer.Instance!.interstitialAdLoadState);
        Assert.Equal(1, shown);
        // 5.2 s outlast the advert, after which this state returns to None.
        game.Run(5.2f);
        Assert.Equal(AdLoadState.None, MediationAdViewer.Instance.interstitialAdLoadState);
    }

    [Fact]
    public void ConsentStatus_IsSettledOnce_AndALateListenerStillHearsIt()
    {
        int early = 0, late = 0;
        // Subscribing does not call the listener at once; the status is settled in the next frame.
        AdsHandler.OnConsentStatusSet += () => early++; // makes the handler that will settle it
        Assert.Equal(0, early);

        game.Step();
        Assert.Equal(1, early);
        Assert.Equal(AdConsentStatus.NotRequired, AdsHandler.ConsentStatus);

        // The status is already settled, so this listener is told separately. Both counts stay at
        // 1 over five more frames, so neither is called twice.
        AdsHandler.OnConsentStatusSet += () => late++;
        game.Step(5);
        Assert.Equal((1, 1), (early, late));
    }
}
