namespace Mergefall.Platform.Sdk;

/// <summary>The game-analytics SDK stand-in; the tracking-authorization request goes to the given prompt.</summary>
public sealed class GameAnalyticsRecorder(IAnalyticsSink sink, ITrackingAuthorization prompt) : IGameAnalytics
{
    // Reused for every event (the sink copies what it keeps), with room for an event's few parameters.
    private readonly List<AnalyticsParameter> _list = new(8);

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void NewDesignEvent(string eventName, IReadOnlyDictionary<string, object?>? customFields)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var list = _list;
        list.Clear();
        if (customFields != null)
        {
            AnalyticsParameter.AddEntries(list, customFields);
        }

        sink.Record(AnalyticsSdkNames.GameAnalytics, eventName, list);
    }

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => prompt.Request(listener);
}
