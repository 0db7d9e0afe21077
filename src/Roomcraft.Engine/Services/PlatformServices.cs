namespace Roomcraft.Engine.Services;

/// <summary>
/// The platform services of one engine, as the desktop can honestly provide them: analytics to a JSON-lines file
/// in the data folder, remote configuration from defaults plus an optional local file, and adverts (offline by
/// default; placeholders that load, show and close with <see cref="UseAdsDemo"/>). Choose the implementations
/// before the game starts: the game's ad viewers listen to the ads service they find when they are enabled.
/// </summary>
public sealed class PlatformServices : EngineService
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string RemoteConfigFileName = "remote_config.json";

    /// <summary>The app option that turns on the placeholder adverts.</summary>
    public const string AdsDemoOption = "--ads-demo";

    /// <summary>Order inside <see cref="FramePhase.Routines"/>: after the routines of the frame.</summary>
    public const int PhaseOrder = 100;

    private IAnalyticsService analytics = null!;
    private IRemoteConfigService remoteConfig = null!;
    private IAdsService ads = new OfflineAds();
    private IDisposable? stepHandler;

    public IAnalyticsService Analytics
    {
        get => analytics;
        set => analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IRemoteConfigService RemoteConfig
    {
        get => remoteConfig;
        set => remoteConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAdsService Ads
    {
        get => ads;
        set => ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Switches to the placeholder adverts (the app's <c>--ads-demo</c>).</summary>
    public void UseAdsDemo()
    {
        if (ads is not DemoAds) Ads = new DemoAds();
    }

    protected internal override void OnAttach()
    {
        var engine = Engine;
        analytics = new JsonLinesAnalytics(Path.Combine(engine.Files.DataFolder, AnalyticsFileName), () => engine.Clock.UtcNow);
        remoteConfig = new LocalRemoteConfig(Path.Combine(engine.Files.DataFolder, RemoteConfigFileName), () => engine.Clock.UtcNow);
        stepHandler = engine.AddPhaseHandler(FramePhase.Routines, PhaseOrder, () => ads.Step(engine.Time.UnscaledDeltaTime));
    }

    protected internal override void OnDetach()
    {
        stepHandler?.Dispose();
        stepHandler = null;
    }
}
