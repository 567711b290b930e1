namespace Mergefall.Platform.Sdk;

/// <summary>The social SDK stand-in: records app events once initialised.</summary>
public sealed class SocialRecorder(IAnalyticsSink sink) : ISocialSdk
{
    // Reused for every event (the sink copies what it keeps), with room for an event's few parameters.
    private readonly List<AnalyticsParameter> _list = new(8);

    public bool IsInitialized { get; private set; }

    /// <summary>When false, <see cref="Init"/> leaves the SDK uninitialised (a test's way to show the gate).</summary>
    public bool CanInitialize { get; set; } = true;

    public void Init() => IsInitialized = CanInitialize;

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var list = _list;
        list.Clear();
        if (valueToSum is { } sum)
        {
            list.Add(AnalyticsParameter.OfDouble("_valueToSum", sum));
        }

        if (parameters != null)
        {
            AnalyticsParameter.AddEntries(list, parameters);
        }

        sink.Record(AnalyticsSdkNames.Social, name, list);
    }
}
