/*
 * Checks when the game scene may load: once the connection check has passed and both the logo
 * animation and the remote-config fetch have ended. The constructor connects a world to the test
 * services and scripts the values the fake service returns. Load opens the start-up scene and
 * hands back the logo handler, which a test fires by hand; Until then steps frames until a
 * condition holds. The game scene is a stub that counts its loads. VexlonCore and VexRemoteConfig
 * hold static state that outlives a world, so it is reset before and after a test.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Game.Scenes;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Game.Tests.Services;

/// <summary>
/// The start-up scene against the real time server on loopback, with a scripted remote-config SDK: the order of
/// the logo and the remote outcome, the stored values, and the connection panel.
/// </summary>
public sealed class StartupSequenceTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly FakeRemoteConfigClient _remote;
    private int _gameLoads;

    public StartupSequenceTests()
    {
        VexlonCore.ResetRun();
        VexRemoteConfig.Instance.variables.Clear();
        OnlineServices.Connect(_game.World);
        // The cast relies on the world's SDK services being the fakes. The two pairs added below
        // are what a successful fetch delivers, in this order.
        _remote = (FakeRemoteConfigClient)_game.World.GetSystem<SdkServices>().RemoteConfig;
        _remote.ServiceValues.Add(new("interstitial_time", "30"));
        _remote.ServiceValues.Add(new("ball_price_multiplier", "2"));
        _game.World.Scenes.Register(StartupScene.BuildIndex, StartupScene.Name, StartupScene.Build);
        // Index 1 gets an empty game scene whose builder does nothing but count, so a double start
        // shows up as a count of 2.
        _game.World.Scenes.Register(1, GameManager.GameSceneName, _ => _gameLoads++);
    }

    public void Dispose()
    {
        VexlonCore.ResetRun();
        VexRemoteConfig.Instance.variables.Clear();
        _game.Dispose();
    }

    /// <summary>
    /// Reading this property creates the data folder, so a test can write the file before the game
    /// has run.
    /// </summary>
    private string StoredFile => Path.Combine(Directory.CreateDirectory(_game.DataPath).FullName, VexlonCore.REMOTE_CONFIG_FILE);

    private bool InGame => _game.World.Scenes.ActiveScene.Name == GameManager.GameSceneName;

    /// <summary>Loads the start-up scene with its splash stopped, so the test says when the logo ends.</summary>
    private SDKLogoAnimationEventHandler Load()
    {
        // The scene has to be loaded before its objects can be found, and the splash is disabled
        // before a frame is stepped, so it has no chance to end the logo by itself.
        _game.World.Scenes.LoadSceneNow(StartupScene.BuildIndex);
        _game.World.FindFirst<SplashAnimation>()!.Enabled = false;
        return _game.World.FindFirst<SDKLogoAnimationEventHandler>()!;
    }

    private void Until(Func<bool> done) => OnlineServices.StepUntil(_game.Host, done);

    [Theory]
    [InlineData("fetch succeeds, logo first", true, true)]
    [InlineData("fetch succeeds, logo last", true, false)]
    [InlineData("fetch fails, logo first", false, true)]
    [InlineData("fetch fails, logo last", false, false)]
    public void The_game_scene_loads_once_on_the_later_of_the_logo_end_and_the_remote_outcome(string caseName, bool succeeds, bool logoFirst)
    {
        // A held fetch stays pending until CompleteFetch, which lets the test put its end before
        // or after the logo's. Waiting for FetchCount to reach 1 makes sure there is a fetch to
        // complete.
        _remote.HoldFetch = true;
        _remote.FetchOutcome = succeeds ? LastFetchStatus.Success : LastFetchStatus.Failure;
        var logo = Load();
        Until(() => _remote.FetchCount == 1);

        if (logoFirst)
        {
            logo.OnLogoAnimationCompleted();
            // Three frames are room for a premature load to show itself: with one of the two
            // events still missing, the start-up scene must stay active.
            _game.Host.StepFrames(3);
            Assert.False(InGame, caseName);
            _remote.CompleteFetch();
        }
        else
        {
            _remote.CompleteFetch();
            _game.Host.StepFrames(3);
            Assert.False(InGame, caseName);
            logo.OnLogoAnimationCompleted();
        }

        Until(() => InGame);

        // A second logo end must not start the game again.
        logo.OnLogoAnimationCompleted();
        // The end is signalled through the static action too, so a repeat by either route is
        // covered.
        SDKActions.OnSDKLogoAnimationCompleted?.Invoke();
        _game.Host.StepFrames(2);
        Assert.Equal(1, _gameLoads);
        Assert.Equal(TimeSpan.Zero, _remote.LastCacheExpiration);
        // 70 is the fallback given by the caller. A failed fetch with no stored file leaves the
        // key unset and yields 70; a successful one yields the service's 30 and also writes the
        // file.
        Assert.Equal(succeeds ? 30 : 70, VexRemoteConfig.Instance.GetInt("interstitial_time", 70));
        Assert.Equal(succeeds, File.Exists(StoredFile));
        var tracking = (FakeTrackingAuthorization)_game.World.GetSystem<SdkServices>().TrackingAuthorization;
        Assert.Equal(1, tracking.RequestCount);
    }

    [Fact]
    public void A_returning_user_keeps_the_stored_values_when_the_fetch_fails()
    {
        // The file must be in place before the scene loads. Its 55 differs from both the service's
        // 30 and the fallback 70, so the last assertion shows which source won.
        File.WriteAllText(StoredFile, """{ "tag": "NO_TAG", "remoteParams": [ { "key": "interstitial_time", "value": "55" } ] }""");
        _remote.FetchTask = SdkTaskStatus.Faulted;
        var logo = Load();
        logo.OnLogoAnimationCompleted();

        Until(() => InGame);

        Assert.True(VexlonCore.Instance!.isOldUser);
        Assert.Equal(55, VexRemoteConfig.Instance.GetInt("interstitial_time", 70));
    }

    [Fact]
    public void A_successful_fetch_is_stored_and_an_empty_one_clears_the_values_but_keeps_the_file()
    {
        var logo = Load();
        logo.OnLogoAnimationCompleted();
        Until(() => InGame);
        var stored = JsonRecord.FromJson<RemoteParameters>(File.ReadAllText(StoredFile));
        Assert.Equal("NO_TAG", stored.tag);
        Assert.Equal(["interstitial_time=30", "ball_price_multiplier=2"], stored.remoteParams.Select(p => p.key + "=" + p.value));

        // The next run: the service answers with no keys at all.
        VexlonCore.ResetRun();
        // A second fixture has its own world and data folder, so the first run's file is copied
        // across to make this a returning user. No service values are added to the new world's
        // fake, which is why its fetch succeeds with nothing in it.
        using var next = new GameFixture();
        File.Copy(StoredFile, Path.Combine(Directory.CreateDirectory(next.DataPath).FullName, VexlonCore.REMOTE_CONFIG_FILE));
        OnlineServices.Connect(next.World);
        next.World.Scenes.Register(StartupScene.BuildIndex, StartupScene.Name, StartupScene.Build);
        next.World.Scenes.Register(1, GameManager.GameSceneName, _ => { });
        next.World.Scenes.LoadSceneNow(0);
        next.World.FindFirst<SplashAnimation>()!.Enabled = false;
        next.World.FindFirst<SDKLogoAnimationEventHandler>()!.OnLogoAnimationCompleted();
        OnlineServices.StepUntil(next.Host, () => next.World.Scenes.ActiveScene.Name == GameManager.GameSceneName);

        // The copied file holds two values, yet none is left in memory: an empty but successful
        // answer wins over the stored set. Finding the key in the raw text shows that the file was
        // not overwritten with the empty set.
        Assert.Empty(VexRemoteConfig.Instance.variables);
        Assert.Contains("\"interstitial_time\"", File.ReadAllText(Path.Combine(next.DataPath, VexlonCore.REMOTE_CONFIG_FILE)), StringComparison.Ordinal);
    }

    [Fact]
    public void Offline_at_start_the_panel_blocks_until_a_retry_succeeds_and_the_start_up_runs_once()
    {
        var endpoints = _game.World.GetSystem<ServiceEndpoints>();
        var online = endpoints.TimeServerUrl;
        // No time server is expected at this address, so the connection check fails until the
        // working URL, kept in online, is put back.
        endpoints.TimeServerUrl = new Uri("http://127.0.0.1:9/time");
        var toasts = new List<string>();
        var logo = Load();
        logo.OnLogoAnimationCompleted();
        var panel = _game.World.FindFirst<SDKNetworkFailedPanel>()!;
        // Subscribed before the first frame is stepped, so the single toast expected at the end
        // covers the first failure and the failed retry together.
        SDKActions.SDKToastMessage += toasts.Add;

        Until(() => panel.panelGO.ActiveSelf);
        panel.retryConnectionButton.OnClick.Invoke();
        Until(() => toasts.Count == 1);
        Assert.True(panel.panelGO.ActiveSelf);
        // The logo has already ended, yet no fetch has begun: remote config waits behind the
        // connection check.
        Assert.Equal(0, _remote.FetchCount);

        endpoints.TimeServerUrl = online;
        panel.retryConnectionButton.OnClick.Invoke();
        Until(() => InGame);

        Assert.Equal(["Internet connection failed!"], toasts);
        Assert.False(panel.panelGO.ActiveSelf);
        Assert.Equal(1, _remote.FetchCount);
        Assert.Equal(1, _gameLoads);
    }

    [Fact]
    public void A_second_core_destroys_its_own_object_and_the_first_keeps_running()
    {
        Load();
        var first = VexlonCore.Instance!;

        // The newcomer must be gone within one frame and must not have taken over Instance, which
        // other code uses to reach the running core.
        var second = new SceneObject("VexlonCore").AddComponent<VexlonCore>();
        _game.Host.StepFrame();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, VexlonCore.Instance);
    }
}
