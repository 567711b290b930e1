/*
 * Drives FirebaseInitializer against a fake remote config client and checks which of its two
 * events follows a success or a failure at each stage. The constructor swaps in the fakes and
 * keeps the client, the tests set its replies before they start the sequence, and stepping frames
 * lets the callbacks arrive. The initializer is reached through a static Instance, so it is reset
 * on both sides of a test.
 */
using Mergefall.Game.Remote;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;

namespace Mergefall.Game.Tests.Remote;

/// <summary>The fetch sequence raises exactly one of its two outcomes, whatever fails.</summary>
public sealed class FirebaseInitializerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly FakeRemoteConfigClient _client;

    public FirebaseInitializerTests()
    {
        FirebaseInitializer.Reset();
        _game.World.GetSystem<SdkServices>().UseFakes();
        // The cast holds only after UseFakes has replaced the SDK services.
        _client = (FakeRemoteConfigClient)_game.World.GetSystem<SdkServices>().RemoteConfig;
        _client.ServiceValues.Add(new("interstitial_time", "30"));
    }

    public void Dispose()
    {
        FirebaseInitializer.Reset();
        _game.Dispose();
    }

    [Theory]
    [InlineData("all well", DependencyStatus.Available, SdkTaskStatus.RanToCompletion, LastFetchStatus.Success, true)]
    [InlineData("dependencies missing", DependencyStatus.UnavailableMissing, SdkTaskStatus.RanToCompletion, LastFetchStatus.Success, false)]
    [InlineData("fetch faulted", DependencyStatus.Available, SdkTaskStatus.Faulted, LastFetchStatus.Success, false)]
    [InlineData("fetch cancelled", DependencyStatus.Available, SdkTaskStatus.Canceled, LastFetchStatus.Success, false)]
    [InlineData("fetch completed without success", DependencyStatus.Available, SdkTaskStatus.RanToCompletion, LastFetchStatus.Failure, false)]
    public void Exactly_one_outcome_is_raised(string caseName, DependencyStatus dependencies, SdkTaskStatus task, LastFetchStatus fetch, bool succeeds)
    {
        // Each row but the first breaks one stage and leaves the others good, so a missing failure
        // event points at that stage.
        _client.Dependencies = dependencies;
        _client.FetchTask = task;
        _client.FetchOutcome = fetch;
        var initializer = FirebaseInitializer.Instance;
        var successes = 0;
        var failures = 0;
        IRemoteConfigClient? given = null;
        initializer.OnFirebaseInitialized += c =>
        {
            successes++;
            given = c;
        };
        initializer.OnFirebaseInitializeFailed += () => failures++;

        initializer.InitializeFirebase();
        _game.Host.StepFrames(10);

        // Compares both counts at once: success must give (1, 0) and failure (0, 1), so a double
        // raise or both events together fail too.
        Assert.True((succeeds ? 1 : 0, succeeds ? 0 : 1) == (successes, failures), caseName);
        if (succeeds)
        {
            Assert.Equal("30", given!.GetString("interstitial_time"));
            // A zero cache expiration asks for fresh values instead of cached ones.
            Assert.Equal(TimeSpan.Zero, _client.LastCacheExpiration);
        }
    }

    [Fact]
    public void A_fetch_before_the_dependency_check_is_refused_and_raises_nothing()
    {
        using var log = new LogLines();
        var ran = false;

        // InitializeFirebase is not called first, so the dependency check has not run.
        FirebaseInitializer.Instance.FetchRemoteConfig(() => ran = true);
        _game.Host.StepFrames(3);

        Assert.False(ran);
        Assert.Equal(0, _client.FetchCount);
        Assert.Contains(log.At(Platform.LogLevel.Error), l => l.StartsWith("Do not use Firebase", StringComparison.Ordinal));
    }
}
