/*
 * Holds config values in stages: a subclass hands a finished fetch to Fetched, which parks it;
 * Activate moves it to the active list, and only then does GetString return it, ahead of the
 * defaults. SetDefaults and Activate both rebuild the key list before posting their completion
 * through Later, so a completion sees the new state.
 */
namespace Mergefall.Platform.Sdk;

/// <summary>
/// What every remote-config client shares: the fetched, active and default values, activation and the
/// hand-back of completions through the world's main-thread queue.
/// </summary>
public abstract class RemoteConfigClientBase(World world) : IRemoteConfigClient
{
    private readonly List<KeyValuePair<string, string>> _active = [];
    private readonly List<string> _keys = [];
    private Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private List<KeyValuePair<string, string>>? _fetched;

    protected World World { get; } = world ?? throw new ArgumentNullException(nameof(world));

    public SdkApp? DefaultApp { get; protected set; }

    public IReadOnlyList<string> Keys => _keys;

    public LastFetchStatus LastFetchStatus { get; protected set; } = LastFetchStatus.Pending;

    public DateTime LastFetchTime { get; protected set; } = DateTime.MinValue;

    public abstract void CheckAndFixDependencies(Action<DependencyStatus> done);

    public abstract void Fetch(TimeSpan cacheExpiration, Action<SdkTaskStatus> done);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action done)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(done);
        // Replaces earlier defaults whole; the copy keeps later edits to the caller's dictionary
        // out.
        _defaults = new Dictionary<string, object>(defaults, StringComparer.Ordinal);
        RebuildKeys();
        Later(done);
    }

    public void Activate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var changed = false;
        if (_fetched != null)
        {
            // Compared before the active list is overwritten, and in order: a=1 then a=2 gives
            // true, but so do the same pairs reordered.
            changed = !_fetched.SequenceEqual(_active);
            _active.Clear();
            _active.AddRange(_fetched);
            // Null marks the fetch as used, so a second Activate without a new fetch reports
            // false.
            _fetched = null;
            RebuildKeys();
        }

        Later(() => done(changed));
    }

    public string GetString(string key)
    {
        foreach (var (k, v) in _active)
        {
            if (k == key)
            {
                return v;
            }
        }

        // Invariant culture makes a default of 0.5 read "0.5" under any system locale.
        return _defaults.TryGetValue(key, out var d) ? Convert.ToString(d, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
    }

    /// <summary>Keeps values from a successful fetch until <see cref="Activate"/>.</summary>
    protected void Fetched(List<KeyValuePair<string, string>> values, DateTime when)
    {
        // Kept by reference, so the caller must not change the list afterwards.
        _fetched = values;
        LastFetchStatus = LastFetchStatus.Success;
        LastFetchTime = when;
    }

    /// <summary>Runs a completion at the start of a later frame, on the main thread.</summary>
    protected void Later(Action action) => World.MainThread.Post(action);

    private void RebuildKeys()
    {
        // Refilled in place, so a list taken earlier from Keys changes too. Active b, a with
        // defaults a, c gives b, a, c.
        _keys.Clear();
        foreach (var (k, _) in _active)
        {
            if (!_keys.Contains(k))
            {
                _keys.Add(k);
            }
        }

        foreach (var k in _defaults.Keys)
        {
            if (!_keys.Contains(k))
            {
                _keys.Add(k);
            }
        }
    }
}
