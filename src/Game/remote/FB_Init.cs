using System.Globalization;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Sdk;

namespace Mergefall.Game.Remote;

/// <summary>
/// The one sender of analytics events: every call fans out to the social, app-analytics, attribution and
/// game-analytics SDKs, with the names, parameter order and value kinds those services expect. Nothing is sent
/// while the social SDK is not initialised. The SDKs are the current world's; the first access in a world
/// initialises its social and game-analytics SDKs.
/// </summary>
public sealed class FB_Init
{
    [ThreadStatic]
    private static FB_Init? instance;

    [ThreadStatic]
    private static World? _initialisedWorld;

    /// <summary>Never set in this game.</summary>
    public string? accessToken;

    // Made with room for an event's few parameters, so that the first events in play grow none of them.
    private readonly Dictionary<string, object> _ownMap = new(8);
    private readonly Dictionary<string, object?> _fields = new(8);
    private readonly List<AnalyticsParameter> _parameters = new(8);
    private readonly AttributionEvent _attribution = new("");
    private object? _boxedLevel;

    /// <summary>The sender, created on first access; initialises the SDKs of the current world.</summary>
    public static FB_Init Instance
    {
        get
        {
            instance ??= new FB_Init();
            var world = World.Current;
            if (world != null && world != _initialisedWorld)
            {
                _initialisedWorld = world;
                var sdks = world.GetSystem<SdkServices>();
                sdks.Social.Init();
                sdks.GameAnalytics.Initialize();
            }

            return instance;
        }
    }

    /// <summary>
    /// Sends <paramref name="customEventType"/> with "level" added to <paramref name="parameters"/> (a new map when
    /// null). A map that already holds "level" has it replaced rather than failing.
    /// </summary>
    public void CustomEvent(string customEventType, int level, Dictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(customEventType);
        if (Sdks() is not { } sdks)
        {
            return;
        }

        // The maps, lists and attribution event are reused: the recorders copy what they keep.
        var map = parameters;
        if (map == null)
        {
            map = _ownMap;
            map.Clear();
        }

        map["level"] = Boxed(level);
        var fields = _fields;
        fields.Clear();
        foreach (var (k, v) in map)
        {
            fields[k] = v;
        }

        sdks.Social.LogAppEvent(customEventType, null, fields);

        var attribution = _attribution;
        attribution.Reset(customEventType);
        attribution.AddCallbackParameter("level", NumberText.Plain(level));
        var list = _parameters;
        list.Clear();
        list.Add(AnalyticsParameter.OfInteger("level", level));
        foreach (var (name, value) in map)
        {
            var text = Text(value);
            list.Add(AnalyticsParameter.OfText(name, text));
            attribution.AddCallbackParameter(name, text);
        }

        sdks.AppAnalytics.LogEvent(customEventType, list);
        sdks.Attribution.TrackEvent(attribution);
        sdks.GameAnalytics.NewDesignEvent(customEventType, fields);
        attribution.Reset(customEventType);
    }

    // The last level boxed for an event's map: the level rarely changes between events.
    private object Boxed(int level)
    {
        if (_boxedLevel is not int kept || kept != level)
        {
            _boxedLevel = level;
        }

        return _boxedLevel;
    }

    public void StartLevelEvent(int level) => LevelEvent("level_started", level, "Started Level : {0}");

    public void CompletedLevelEvent(int level) => LevelEvent("level_completed", level, "Completed Level : {0}");

    public void FailedLevelEvent(int level) => LevelEvent("level_failed", level, "Failed Level : {0}");

    /// <summary>"cash_spent" for a negative change, "cash_earned" otherwise (zero included).</summary>
    public void TransactionEvent(int changeAmount, int finalAmount, int level, string source)
    {
        if (Sdks() is not { } sdks)
        {
            return;
        }

        var name = changeAmount < 0 ? "cash_spent" : "cash_earned";
        var map = new Dictionary<string, object?>
        {
            ["change_amount"] = changeAmount.ToString(CultureInfo.InvariantCulture),
            ["final_amount"] = finalAmount.ToString(CultureInfo.InvariantCulture),
            ["source"] = source,
            ["level"] = level.ToString(CultureInfo.InvariantCulture),
        };
        var attribution = new AttributionEvent(name);
        var list = new List<AnalyticsParameter>(map.Count);
        foreach (var (key, value) in map)
        {
            attribution.AddCallbackParameter(key, (string?)value ?? "");
            list.Add(AnalyticsParameter.OfText(key, (string?)value));
        }

        sdks.Attribution.TrackEvent(attribution);
        sdks.AppAnalytics.LogEvent(name, list);
        sdks.GameAnalytics.NewDesignEvent(name, map);
        sdks.Social.LogAppEvent(name, null, map);
        VexlonSDKUtils.LogMessage(string.Format(CultureInfo.InvariantCulture, "Transaction Event -> changeAmount {0} finalAmount {1} source {2}", changeAmount, finalAmount, source));
    }

    /// <summary>The app-open event under the remote token; nothing is sent when the token is empty.</summary>
    public void AppOpenEvent()
    {
        if (Sdks() is not { } sdks)
        {
            return;
        }

        var token = RemoteManager.Instance.AppOpenToken;
        if (token.Length == 0)
        {
            Debug.LogError("app open token empty!");
            return;
        }

        VexlonSDKUtils.LogMessage("app_open event throwed!");
        sdks.Attribution.TrackEvent(new AttributionEvent(token));
        sdks.AppAnalytics.LogEvent("app_open", [AnalyticsParameter.OfText("app_open", null)]);
        var map = new Dictionary<string, object?> { ["app_open"] = "" };
        sdks.GameAnalytics.NewDesignEvent("app_open", map);
        sdks.Social.LogAppEvent("app_open", null, map);
    }

    /// <summary>Forgets the sender and its initialised world (tests start each world afresh).</summary>
    internal static void Reset()
    {
        instance = null;
        _initialisedWorld = null;
    }

    private void LevelEvent(string name, int level, string logFormat)
    {
        if (Sdks() is not { } sdks)
        {
            return;
        }

        var map = new Dictionary<string, object?> { ["level"] = level };
        var levelText = level.ToString(CultureInfo.InvariantCulture);
        sdks.Social.LogAppEvent(name, null, map);
        sdks.AppAnalytics.LogEvent(name, [AnalyticsParameter.OfInteger("level", level)]);
        var attribution = new AttributionEvent(name);
        attribution.AddCallbackParameter("level", levelText);
        sdks.Attribution.TrackEvent(attribution);
        sdks.GameAnalytics.NewDesignEvent(name, map);
        VexlonSDKUtils.LogMessage(string.Format(CultureInfo.InvariantCulture, logFormat, level));
    }

    /// <summary>The current world's SDKs when its social SDK is initialised; otherwise null and the event is dropped.</summary>
    private static SdkServices? Sdks() =>
        World.Current?.FindSystem<SdkServices>() is { } sdks && sdks.Social.IsInitialized ? sdks : null;

    private static string Text(object? value) =>
        value is int n ? NumberText.Plain(n) : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
