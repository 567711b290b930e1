namespace Mergefall.Platform.Sdk;

/// <summary>Where the recorders put what they are given: the outbox on the desktop, a list in tests.</summary>
public interface IAnalyticsSink
{
    /// <summary>Keeps one event of one SDK: its name and its parameters in the order given.</summary>
    void Record(string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The names the recorders give their SDKs in the records.</summary>
public static class AnalyticsSdkNames
{
    public const string Social = "social";
    public const string AppAnalytics = "app_analytics";
    public const string Attribution = "attribution";
    public const string AttributionAdRevenue = "attribution_ad_revenue";
    public const string GameAnalytics = "game_analytics";
}

/// <summary>The social SDK stand-in: records app events once initialised.</summary>
public sealed class SocialRecorder(IAnalyticsSink sink) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>When false, <see cref="Init"/> leaves the SDK uninitialised (a test's way to show the gate).</summary>
    public bool CanInitialize { get; set; } = true;

    public void Init() => IsInitialized = CanInitialize;

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var list = new List<AnalyticsParameter>((parameters?.Count ?? 0) + 1);
        if (valueToSum is { } sum)
        {
            list.Add(AnalyticsParameter.OfDouble("_valueToSum", sum));
        }

        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                list.Add(AnalyticsParameter.OfObject(key, value));
            }
        }

        sink.Record(AnalyticsSdkNames.Social, name, list);
    }
}

/// <summary>The app-analytics SDK stand-in.</summary>
public sealed class AppAnalyticsRecorder(IAnalyticsSink sink) : IAppAnalytics
{
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        sink.Record(AnalyticsSdkNames.AppAnalytics, name, parameters ?? []);
    }
}

/// <summary>The attribution SDK stand-in: an event's token is its name, its callback parameters its texts.</summary>
public sealed class AttributionRecorder(IAnalyticsSink sink) : IAttribution
{
    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        var list = new List<AnalyticsParameter>(attributionEvent.CallbackParameters.Count);
        foreach (var (key, value) in attributionEvent.CallbackParameters)
        {
            list.Add(AnalyticsParameter.OfText(key, value));
        }

        sink.Record(AnalyticsSdkNames.Attribution, attributionEvent.Token, list);
    }

    public void TrackAdRevenue(AttributionAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        var list = new List<AnalyticsParameter>
        {
            AnalyticsParameter.OfDouble("revenue", adRevenue.Revenue),
            AnalyticsParameter.OfText("currency", adRevenue.Currency),
            AnalyticsParameter.OfText("ad_network", adRevenue.AdRevenueNetwork),
            AnalyticsParameter.OfText("ad_unit", adRevenue.AdRevenueUnit),
            AnalyticsParameter.OfText("placement", adRevenue.AdRevenuePlacement),
        };
        foreach (var (key, value) in adRevenue.CallbackParameters)
        {
            list.Add(AnalyticsParameter.OfText(key, value));
        }

        sink.Record(AnalyticsSdkNames.AttributionAdRevenue, adRevenue.Source, list);
    }
}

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

/// <summary>Asks the player once whether the app may track them, remembers the answer, and tells the listener.</summary>
public interface ITrackingAuthorization
{
    /// <summary>The remembered answer, or null before the player answered.</summary>
    TrackingAuthorizationStatus? Answer { get; }

    /// <summary>Asks (or, once answered, repeats the answer); the listener hears it in a later frame.</summary>
    void Request(ITrackingAuthorizationListener listener);
}

/// <summary>Calls the listener's method for an answer.</summary>
public static class TrackingAuthorizationListenerExt
{
    public static void Tell(this ITrackingAuthorizationListener listener, TrackingAuthorizationStatus status)
    {
        ArgumentNullException.ThrowIfNull(listener);
        switch (status)
        {
            case TrackingAuthorizationStatus.Authorized:
                listener.OnAuthorized();
                break;
            case TrackingAuthorizationStatus.Denied:
                listener.OnDenied();
                break;
            case TrackingAuthorizationStatus.Restricted:
                listener.OnRestricted();
                break;
            default:
                listener.OnNotDetermined();
                break;
        }
    }
}
