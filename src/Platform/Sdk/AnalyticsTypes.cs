using System.Globalization;

namespace Mergefall.Platform.Sdk;

/// <summary>The kind of an analytics parameter's value.</summary>
public enum AnalyticsValueKind
{
    Text,
    Integer,
    Double,
    Boolean,
    Null,
}

/// <summary>One named parameter of an analytics event, with its value and the kind it was given as.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, long Integer, double Double)
{
    public static AnalyticsParameter OfText(string name, string? value) =>
        new(name, value == null ? AnalyticsValueKind.Null : AnalyticsValueKind.Text, value, 0, 0);

    public static AnalyticsParameter OfInteger(string name, long value) => new(name, AnalyticsValueKind.Integer, null, value, 0);

    public static AnalyticsParameter OfDouble(string name, double value) => new(name, AnalyticsValueKind.Double, null, 0, value);

    /// <summary>Adds a parameter of each entry of <paramref name="map"/>, in its order (a dictionary without boxing its enumerator).</summary>
    internal static void AddEntries(List<AnalyticsParameter> list, IReadOnlyDictionary<string, object?> map)
    {
        if (map is Dictionary<string, object?> dictionary)
        {
            foreach (var (key, value) in dictionary)
            {
                list.Add(OfObject(key, value));
            }

            return;
        }

        foreach (var (key, value) in map)
        {
            list.Add(OfObject(key, value));
        }
    }

    /// <summary>A parameter from a map entry, keeping the kind of its value (other objects become their text).</summary>
    public static AnalyticsParameter OfObject(string name, object? value) => value switch
    {
        null => new(name, AnalyticsValueKind.Null, null, 0, 0),
        string s => OfText(name, s),
        bool b => new(name, AnalyticsValueKind.Boolean, null, b ? 1 : 0, 0),
        int or long or short or byte or uint or sbyte or ushort => OfInteger(name, Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float or double or decimal => OfDouble(name, Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        _ => OfText(name, Convert.ToString(value, CultureInfo.InvariantCulture)),
    };
}

/// <summary>An event of the attribution SDK: a token and callback parameters (name, text) in the order added.</summary>
public sealed class AttributionEvent(string token)
{
    public string Token { get; private set; } = token ?? throw new ArgumentNullException(nameof(token));

    public List<KeyValuePair<string, string>> CallbackParameters { get; } = [];

    public void AddCallbackParameter(string name, string value) => CallbackParameters.Add(new(name, value));

    /// <summary>Makes this event a new one under <paramref name="token"/>, without parameters, for a sender that reuses it.</summary>
    public void Reset(string token)
    {
        Token = token ?? throw new ArgumentNullException(nameof(token));
        CallbackParameters.Clear();
    }
}

/// <summary>An ad-revenue record of the attribution SDK.</summary>
public sealed class AttributionAdRevenue(string source)
{
    public string Source { get; } = source ?? throw new ArgumentNullException(nameof(source));

    public double Revenue { get; private set; }

    public string Currency { get; private set; } = "";

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public List<KeyValuePair<string, string>> CallbackParameters { get; } = [];

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency ?? "";
    }

    public void AddCallbackParameter(string name, string value) => CallbackParameters.Add(new(name, value));
}

/// <summary>The social SDK: initialisation and app events with a map of parameters.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init();

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
}

/// <summary>The app-analytics SDK: events with an ordered list of typed parameters.</summary>
public interface IAppAnalytics
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The attribution SDK: tracked events and ad-revenue records.</summary>
public interface IAttribution
{
    void TrackEvent(AttributionEvent attributionEvent);

    void TrackAdRevenue(AttributionAdRevenue adRevenue);
}

/// <summary>The outcomes of the tracking-authorization request.</summary>
public enum TrackingAuthorizationStatus
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

/// <summary>Hears the answer to the tracking-authorization request (one of the four, once).</summary>
public interface ITrackingAuthorizationListener
{
    void OnNotDetermined();

    void OnRestricted();

    void OnDenied();

    void OnAuthorized();
}

/// <summary>The game-analytics SDK: initialisation, design events with custom fields, and the tracking-authorization request.</summary>
public interface IGameAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    void NewDesignEvent(string eventName, IReadOnlyDictionary<string, object?>? customFields);

    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
}

/// <summary>A push message: who sent it and its data.</summary>
public sealed record PushMessage(string From, IReadOnlyDictionary<string, string> Data);

/// <summary>The push-messaging SDK: a registration token once it has one, and incoming messages.</summary>
public interface IPushMessaging
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;
}

/// <summary>What the ad mediation SDK tells about one paid impression.</summary>
public sealed record AdImpressionInfo(string NetworkName, string AdUnitIdentifier, string? Placement, double Revenue);
