using System.Globalization;
using Mergefall.Platform;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Web;

namespace Mergefall.Game.Services;

/// <summary>
/// Decides whether the device is online by asking the time server, and keeps its "date" header as the trusted
/// current date. Answers arrive on the main thread through the web request's completion.
/// </summary>
public static class VexlonNetworkConnection
{
    /// <summary>How long a check may wait for the time server before it counts as offline.</summary>
    public static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(8);

    // Per thread that runs a world, as the start-up hub: parallel test worlds keep their own answers.
    [ThreadStatic]
    private static DateTime? _today;

    [ThreadStatic]
    private static bool _hasInternet;

    // The last callbacks' wrappers, kept: the listener asks again every few seconds with the same callback, and
    // a new closure for each check would be garbage every time.
    [ThreadStatic]
    private static (Action<bool> Callback, Action<bool, string> Wrapper)? _lastCheck;

    [ThreadStatic]
    private static (string Header, Action<bool, string> Callback, Action<WebResult> Wrapper)? _lastGet;

    /// <summary>The time server's date of the last successful check, universal time; the largest date means unknown.</summary>
    public static DateTime Today
    {
        get => _today ?? DateTime.MaxValue;
        private set => _today = value;
    }

    /// <summary>The result of the last check.</summary>
    public static bool HasInternet
    {
        get => _hasInternet;
        private set => _hasInternet = value;
    }

    /// <summary>
    /// One GET of <paramref name="website"/>. Success is false only when no answer came (unreachable, dropped, or
    /// no answer within <see cref="CheckTimeout"/>); an HTTP error status counts as success. The header value is
    /// the named response header of a successful answer, else "".
    /// </summary>
    public static void GetConnection(string? website, string requestedHeader, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(requestedHeader);
        ArgumentNullException.ThrowIfNull(callback);
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        if (string.IsNullOrEmpty(website))
        {
            PostOffline(world, callback);
            return;
        }

        world.GetSystem<WebRequests>().Get(website, Answer(requestedHeader, callback), timeout: CheckTimeout);
    }

    // Apart from GetConnection: a lambda's captured parameter is allocated on every entry of the method holding it.
    private static void PostOffline(World world, Action<bool, string> callback) => world.MainThread.Post(() => callback(false, ""));

    private static Action<WebResult> Answer(string requestedHeader, Action<bool, string> callback)
    {
        if (_lastGet is var (header, last, kept) && ReferenceEquals(header, requestedHeader) && ReferenceEquals(last, callback))
        {
            return kept;
        }

        var wrapper = MakeAnswer(requestedHeader, callback);
        _lastGet = (requestedHeader, callback, wrapper);
        return wrapper;
    }

    // Apart from Answer, for the same reason.
    private static Action<WebResult> MakeAnswer(string requestedHeader, Action<bool, string> callback) => result =>
    {
        var success = result.Kind != WebResultKind.ConnectionError;
        var header = success && requestedHeader.Length > 0 ? result.GetHeader(requestedHeader) ?? "" : "";
        callback(success, header);
    };

    /// <summary>Asks the time server; online, <see cref="Today"/> takes its date. Then the callback with <see cref="HasInternet"/>.</summary>
    public static void CheckInternetConnection(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timeServer = World.Current?.GetSystem<ServiceEndpoints>().TimeServerUrl?.AbsoluteUri;
        GetConnection(timeServer, "date", Checked(callback));
    }

    private static Action<bool, string> Checked(Action<bool> callback)
    {
        if (_lastCheck is var (last, kept) && ReferenceEquals(last, callback))
        {
            return kept;
        }

        var wrapper = MakeChecked(callback);
        _lastCheck = (callback, wrapper);
        return wrapper;
    }

    private static Action<bool, string> MakeChecked(Action<bool> callback) => (success, date) =>
    {
        HasInternet = success;
        if (success)
        {
            Today = ParseDate(date);
        }

        callback(HasInternet);
    };

    /// <summary>Calls back at once with whether <see cref="Today"/> is known, and <see cref="Today"/>. No request is made.</summary>
    public static void GetInternetTime(Action<bool, DateTime>? callback) => callback?.Invoke(Today != DateTime.MaxValue, Today);

    /// <summary>Back to "never checked" (a new world in tests).</summary>
    internal static void Reset()
    {
        Today = DateTime.MaxValue;
        HasInternet = false;
    }

    /// <summary>
    /// The HTTP date in universal time. An online answer without a usable date keeps the last good date (else
    /// the device's own time), so callers always find a valid date after an online check.
    /// </summary>
    private static DateTime ParseDate(string header)
    {
        if (DateTime.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            return date;
        }

        var fallback = Today != DateTime.MaxValue ? Today : DeviceClock.UtcNow;
        Debug.LogWarning($"The time server's answer has no usable date header (\"{header}\"); using {fallback:O}");
        return fallback;
    }
}
