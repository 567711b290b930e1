/*
 * Drives the simulated ad SDK through load, show, reward, close, failure and expiry against an
 * embedded backend started for the test. Start builds the backend, world and SDK, and records the
 * rewarded callbacks as text in one list, so a test can check both which came and in what order.
 * Callbacks arrive while the world is being stepped, so tests call world.Frame directly or through
 * StepUntil. Each test disposes the world before the backend it talks to, because using
 * declarations unwind in reverse order, and Dispose then deletes the folder.
 */
using System.Diagnostics;
using Mergefall.Backend;
using Mergefall.Platform.Sdk.Ads;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Tests.Sdk;

/// <summary>The desktop ad SDK against the real backend on loopback.</summary>
public sealed class SimulatedAdNetworkTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so the GUID gives each its own backend data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-ad-sdk-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the backend stops, which
        // would make the delete fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // A folder that is missing or still in use raises an IOException and is left alone,
            // since its unique name can't disturb another run.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Steps frames of 1/60 s until the condition holds. The limit is 15 s of real time, not world
    /// time, and the condition is checked once more after the loop, so one met by the last frame
    /// still passes.
    /// </summary>
    private static void StepUntil(World world, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            world.Frame(1f / 60f);
            // Gives the backend and the requests real time to progress between frames.
            Thread.Sleep(1);
        }

        Assert.True(done(), "not reached within 15 s");
    }

    /// <summary>
    /// Extra settings follow the zero latency option. The caller owns the returned backend and
    /// world and must dispose both.
    /// </summary>
    private async Task<(EmbeddedBackend, World, SimulatedAdNetwork, List<string>)> Start(params string[] settings)
    {
        var backend = await EmbeddedBackend.StartAsync(Path.Combine(_folder, "backend"), ["--ad-latency=0", .. settings]);
        var world = new World();
        world.GetSystem<ServiceEndpoints>().ServicesUrl = backend.Address;
        var sdk = new SimulatedAdNetwork(world) { RewardedSeconds = 2f };
        var heard = new List<string>();
        var c = sdk.Rewarded;
        c.Loaded += (u, _) => heard.Add("loaded");
        c.LoadFailed += (u, e) => heard.Add("load failed: " + e);
        c.Displayed += (u, _) => heard.Add("displayed");
        // Only the sign of the revenue is recorded, so the expected text doesn't depend on the
        // amount.
        c.RevenuePaid += (u, i) => heard.Add("revenue " + (i.Revenue > 0));
        c.ReceivedReward += (u, _, _) => heard.Add("reward");
        c.Hidden += (u, _) => heard.Add("hidden");
        c.DisplayFailed += (u, e, _) => heard.Add("display failed");
        // Comes after the handlers are attached so that no callback is missed. Start returns
        // without waiting for initialization to finish.
        sdk.InitializeSdk();
        return (backend, world, sdk, heard);
    }

    [Fact]
    public async Task A_rewarded_ad_loads_shows_counts_down_and_grants_only_at_the_end_with_every_callback_in_a_later_frame()
    {
        var (backend, world, sdk, heard) = await Start();
        await using var _ = backend;
        using var __ = world;
        StepUntil(world, () => sdk.IsInitialized);

        sdk.LoadAd(AdFormat.Rewarded, "unit");
        // Still empty straight after the call: the result must not be reported from inside LoadAd.
        // The same check follows ShowAd.
        Assert.Empty(heard);
        StepUntil(world, () => sdk.IsAdReady(AdFormat.Rewarded, "unit"));
        Assert.Equal(["loaded"], heard);

        sdk.ShowAd(AdFormat.Rewarded, "unit");
        Assert.Equal(["loaded"], heard);
        var view = sdk.CurrentView!;
        Assert.True(view.IsRewarded);
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        Assert.Equal(["loaded", "displayed", "revenue True"], heard);
        Assert.StartsWith("Reward in", view.CountdownText, StringComparison.Ordinal);

        // The reward needs the full 2 s countdown, about 120 frames, so closing before this point
        // would drop "reward" from the list.
        StepUntil(world, () => view.RewardGranted);
        view.Close();
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        Assert.Equal(["loaded", "displayed", "revenue True", "reward", "hidden"], heard);
        Assert.Null(sdk.CurrentView);
        // Showing uses the ad up, so another show needs a new load.
        Assert.False(sdk.IsAdReady(AdFormat.Rewarded, "unit"));
    }

    [Fact]
    public async Task Closing_early_grants_nothing_and_a_click_only_reports()
    {
        var (backend, world, sdk, heard) = await Start();
        await using var _ = backend;
        using var __ = world;
        var clicks = 0;
        sdk.Rewarded.Clicked += (_, _) => clicks++;
        sdk.LoadAd(AdFormat.Rewarded, "unit");
        StepUntil(world, () => sdk.IsAdReady(AdFormat.Rewarded, "unit"));
        sdk.ShowAd(AdFormat.Rewarded, "unit");
        var view = sdk.CurrentView!;

        view.CallToActionButton.OnClick.Invoke();
        view.Close();
        StepUntil(world, () => heard.Contains("hidden"));
        // One 3 s frame is longer than the 2 s countdown, so a countdown that kept running after
        // the close would grant its reward here.
        world.Frame(3f);

        Assert.Equal(1, clicks);
        Assert.DoesNotContain("reward", heard);
    }

    [Theory]
    [InlineData("no fill", "--ad-fill=0", "load failed: No Fill")]
    [InlineData("load failure", "--ad-load-failure=1", "load failed: network error while loading")]
    [InlineData("backend down", "--outage=true", "load failed:")]
    public async Task A_load_that_gets_no_ad_reports_a_failed_load(string caseName, string setting, string expected)
    {
        Assert.NotNull(caseName);
        var (backend, world, sdk, heard) = await Start(setting);
        await using var _ = backend;
        using var __ = world;

        sdk.LoadAd(AdFormat.Rewarded, "unit");
        StepUntil(world, () => heard.Count > 0);

        // The expected text is a prefix, so the outage row accepts any detail after the colon.
        // Assert.Single also proves that the failure is reported once.
        Assert.StartsWith(expected, Assert.Single(heard), StringComparison.Ordinal);
        Assert.False(sdk.IsAdReady(AdFormat.Rewarded, "unit"));
    }

    [Fact]
    public async Task A_creative_that_fails_to_display_reports_the_failure_and_then_hidden()
    {
        var (backend, world, sdk, heard) = await Start("--ad-display-failure=1");
        await using var _ = backend;
        using var __ = world;
        sdk.LoadAd(AdFormat.Rewarded, "unit");
        StepUntil(world, () => sdk.IsAdReady(AdFormat.Rewarded, "unit"));

        sdk.ShowAd(AdFormat.Rewarded, "unit");
        StepUntil(world, () => heard.Contains("hidden"));

        // Neither "displayed" nor "revenue True" may appear, yet "hidden" still closes the
        // sequence.
        Assert.Equal(["loaded", "display failed", "hidden"], heard);
        Assert.Null(sdk.CurrentView);
    }

    [Fact]
    public async Task A_loaded_ad_expires_into_a_failed_load()
    {
        var (backend, world, sdk, heard) = await Start("--ad-expiry=1");
        await using var _ = backend;
        using var __ = world;
        sdk.LoadAd(AdFormat.Rewarded, "unit");
        StepUntil(world, () => sdk.IsAdReady(AdFormat.Rewarded, "unit"));

        // Two frames of 0.6 add 1.2 to the world's time, past the expiry of 1, while one alone
        // adds too little.
        world.Frame(0.6f);
        world.Frame(0.6f);

        Assert.Equal(["loaded", "load failed: ad expired"], heard);
        Assert.False(sdk.IsAdReady(AdFormat.Rewarded, "unit"));
    }
}
