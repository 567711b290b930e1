using Mergefall.Platform.Sdk.Ads;
using Mergefall.Platform.Sdk.Fakes;

namespace Mergefall.Platform.Sdk;

/// <summary>
/// The SDKs of a world. Each is the desktop stand-in unless a test (or host) sets another first: the recorders
/// write to the world's <see cref="AnalyticsOutbox"/>, remote config reads the backend, and the tracking request
/// shows a dialog. <see cref="UseFakes"/> switches all of them to scriptable fakes recording into memory.
/// </summary>
public sealed class SdkServices : IWorldSystem
{
    private World _world = null!;
    private IAnalyticsSink? _sink;
    private IRemoteConfigClient? _remoteConfig;
    private ISocialSdk? _social;
    private IAppAnalytics? _appAnalytics;
    private IAttribution? _attribution;
    private IGameAnalytics? _gameAnalytics;
    private ITrackingAuthorization? _tracking;
    private IPushMessaging? _push;
    private IAdMediation? _ads;

    void IWorldSystem.Attach(World world) => _world = world;

    public IAnalyticsSink Sink
    {
        get => _sink ??= _world.GetSystem<AnalyticsOutbox>();
        set => _sink = value;
    }

    public IRemoteConfigClient RemoteConfig
    {
        get => _remoteConfig ??= new BackendRemoteConfigClient(_world);
        set => _remoteConfig = value;
    }

    public ISocialSdk Social
    {
        get => _social ??= new SocialRecorder(Sink);
        set => _social = value;
    }

    public IAppAnalytics AppAnalytics
    {
        get => _appAnalytics ??= new AppAnalyticsRecorder(Sink);
        set => _appAnalytics = value;
    }

    public IAttribution Attribution
    {
        get => _attribution ??= new AttributionRecorder(Sink);
        set => _attribution = value;
    }

    public ITrackingAuthorization TrackingAuthorization
    {
        get => _tracking ??= new TrackingAuthorizationDialog(_world);
        set => _tracking = value;
    }

    public IGameAnalytics GameAnalytics
    {
        get => _gameAnalytics ??= new GameAnalyticsRecorder(Sink, TrackingAuthorization);
        set => _gameAnalytics = value;
    }

    public IPushMessaging Push
    {
        get => _push ??= new DesktopPushMessaging(_world);
        set => _push = value;
    }

    /// <summary>The ad mediation SDK: the backend's simulated network, drawn in the window.</summary>
    public IAdMediation Ads
    {
        get => _ads ??= new SimulatedAdNetwork(_world);
        set => _ads = value;
    }

    /// <summary>The SDKs of the current world.</summary>
    public static SdkServices Current =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<SdkServices>();

    /// <summary>Puts scriptable fakes everywhere: events go to the returned memory sink.</summary>
    public MemoryAnalyticsSink UseFakes()
    {
        var sink = new MemoryAnalyticsSink();
        Sink = sink;
        RemoteConfig = new FakeRemoteConfigClient(_world);
        Social = new SocialRecorder(sink);
        AppAnalytics = new AppAnalyticsRecorder(sink);
        Attribution = new AttributionRecorder(sink);
        TrackingAuthorization = new FakeTrackingAuthorization(_world);
        GameAnalytics = new GameAnalyticsRecorder(sink, TrackingAuthorization);
        Push = new FakePushMessaging();
        Ads = new FakeAdMediation(_world);
        return sink;
    }
}
