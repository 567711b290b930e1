namespace Mergefall.Platform.Sdk.Fakes;

/// <summary>One event as a recorder was given it.</summary>
public sealed record RecordedAnalyticsEvent(string Sdk, string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>
/// Keeps every recorded event, for tests. What an event was given is copied into flat arrays with room made
/// ahead, so that recording in play allocates nothing until they fill; the records are made when the events
/// are read.
/// </summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<RecordedAnalyticsEvent> _events = [];
    private Kept[] _kept = new Kept[512];
    private AnalyticsParameter[] _parameters = new AnalyticsParameter[2048];
    private int _keptCount;
    private int _parameterCount;
    private int _made;

    /// <summary>The events recorded so far, oldest first.</summary>
    public List<RecordedAnalyticsEvent> Events
    {
        get
        {
            for (; _made < _keptCount; _made++)
            {
                var kept = _kept[_made];
                _events.Add(new RecordedAnalyticsEvent(kept.Sdk, kept.Name, _parameters.AsSpan(kept.First, kept.Count).ToArray()));
            }

            return _events;
        }
    }

    public void Record(string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var count = parameters.Count;
        if (_keptCount == _kept.Length)
        {
            Array.Resize(ref _kept, _kept.Length * 2);
        }

        if (_parameterCount + count > _parameters.Length)
        {
            Array.Resize(ref _parameters, Math.Max(_parameters.Length * 2, _parameterCount + count));
        }

        for (var i = 0; i < count; i++)
        {
            _parameters[_parameterCount + i] = parameters[i];
        }

        _kept[_keptCount++] = new Kept(sdk, name, _parameterCount, count);
        _parameterCount += count;
    }

    /// <summary>The events of one SDK.</summary>
    public IReadOnlyList<RecordedAnalyticsEvent> Of(string sdk) => Events.FindAll(e => e.Sdk == sdk);

    private readonly record struct Kept(string Sdk, string Name, int First, int Count);
}
