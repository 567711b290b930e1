namespace Mergefall.Platform.Sdk;

/// <summary>The game-analytics SDK stand-in; the tracking-authorization request goes to the given prompt.</summary>
public sealed class GameAnalyticsRecorder(IAnalyticsSink sink, ITrackingAuthorization prompt) : IGameAnalytics
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void NewDesignEvent(string eventName, IReadOnlyDictionary<string, object?>? customFields)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var list = new List<AnalyticsParameter>(customFields?.Count ?? 0);
        if (customFields != null)
        {
            foreach (var (key, value) in customFields)
            {
                list.Add(AnalyticsParameter.OfObject(key, value));
            }
        }

        sink.Record(AnalyticsSdkNames.GameAnalytics, eventName, list);
    }

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => prompt.Request(listener);
}
