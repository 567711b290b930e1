namespace Mergefall.Platform.Sdk.Fakes;

/// <summary>
/// A remote-config client that answers what the test scripts: the dependency status, whether the fetch task
/// completes, the last fetch status and the values. Answers come in a later frame, as the real client's do.
/// </summary>
public sealed class FakeRemoteConfigClient(World world) : RemoteConfigClientBase(world)
{
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    public SdkTaskStatus FetchTask { get; set; } = SdkTaskStatus.RanToCompletion;

    public LastFetchStatus FetchOutcome { get; set; } = LastFetchStatus.Success;

    /// <summary>What the service holds, in the order it lists the keys.</summary>
    public List<KeyValuePair<string, string>> ServiceValues { get; } = [];

    public int FetchCount { get; private set; }

    public TimeSpan? LastCacheExpiration { get; private set; }

    /// <summary>When true, the fetch never answers (the test answers with <see cref="CompleteFetch"/>).</summary>
    public bool HoldFetch { get; set; }

    private Action<SdkTaskStatus>? _held;

    public override void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var status = Dependencies;
        if (status == DependencyStatus.Available)
        {
            DefaultApp ??= new SdkApp();
        }

        Later(() => done(status));
    }

    public override void Fetch(TimeSpan cacheExpiration, Action<SdkTaskStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        FetchCount++;
        LastCacheExpiration = cacheExpiration;
        if (HoldFetch)
        {
            _held = done;
            return;
        }

        Later(() => Answer(done));
    }

    /// <summary>Answers a held fetch now, with the scripted outcome.</summary>
    public void CompleteFetch()
    {
        var done = _held ?? throw new InvalidOperationException("No fetch is held.");
        _held = null;
        Later(() => Answer(done));
    }

    private void Answer(Action<SdkTaskStatus> done)
    {
        if (FetchTask == SdkTaskStatus.RanToCompletion)
        {
            if (FetchOutcome == LastFetchStatus.Success)
            {
                Fetched([.. ServiceValues], new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc));
            }
            else
            {
                LastFetchStatus = FetchOutcome;
            }
        }
        else
        {
            LastFetchStatus = LastFetchStatus.Failure;
        }

        done(FetchTask);
    }
}
