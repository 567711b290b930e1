/*
 * Turns configuration into the settings the backend starts with. From resolves and creates the
 * data folder, then reads the fault switches and the ad settings through small readers that treat
 * a missing or empty value as "use the default" and throw InvalidOperationException, naming the
 * key, on one they cannot parse. Ad settings are layered: built-in defaults, then values for every
 * format, then values for one format.
 */
using System.Globalization;

namespace Mergefall.Backend;

/// <summary>What the backend was started with: its data folder and the fault switches to start with.</summary>
public sealed class BackendOptions
{
    /// <summary>
    /// An absolute path to an existing folder when it comes from From; the file-backed services
    /// rely on that.
    /// </summary>
    public required string DataFolder { get; init; }

    public SwitchState InitialSwitches { get; init; } = new();

    /// <summary>The ad network's settings per format to start with.</summary>
    public IReadOnlyDictionary<AdFormatKind, AdFormatSettings> InitialAds { get; init; } = new Dictionary<AdFormatKind, AdFormatSettings>();

    /// <summary>
    /// Reads "data" (the folder, default "backend-data" in the working folder) and the switches "outage",
    /// "delay" (ms), "fail" (HTTP 500), "garbled" and "empty", and the ad network's "ad-fill",
    /// "ad-latency" (ms), "ad-load-failure", "ad-display-failure" (shares 0 to 1) and "ad-expiry" (s) for every format,
    /// each also as "ad-{format}-..." for one format. A malformed value stops the start.
    /// </summary>
    public static BackendOptions From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var data = configuration["data"];
        var folder = Path.GetFullPath(string.IsNullOrWhiteSpace(data) ? "backend-data" : data);
        Directory.CreateDirectory(folder);
        return new BackendOptions
        {
            DataFolder = folder,
            InitialSwitches = new SwitchState
            {
                Outage = ReadBool(configuration, "outage"),
                DelayMs = ReadDelay(configuration),
                Fail = ReadBool(configuration, "fail"),
                Garbled = ReadBool(configuration, "garbled"),
                Empty = ReadBool(configuration, "empty"),
            },
            InitialAds = ReadAds(configuration),
        };
    }

    /// <summary>
    /// Accepts "true" and "false" in any letter case; "1" or "yes" throws.
    /// </summary>
    private static bool ReadBool(IConfiguration configuration, string key)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        return bool.TryParse(text, out var value)
            ? value
            : throw new InvalidOperationException($"--{key}: expected true or false, got \"{text}\".");
    }

    private static int ReadDelay(IConfiguration configuration)
    {
        var text = configuration["delay"];
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        // NumberStyles.None allows digits only, so "-5" and "1.5" already fail to parse and only
        // the upper bound needs a check: 120000 passes, 120001 throws.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms <= SwitchState.MaxDelayMs
            ? ms
            : throw new InvalidOperationException($"--delay: expected milliseconds from 0 to {SwitchState.MaxDelayMs}, got \"{text}\".");
    }

    private static Dictionary<AdFormatKind, AdFormatSettings> ReadAds(IConfiguration configuration)
    {
        // Read first, as the base for each format. With "ad-fill" at 0.5 and one format's own fill
        // at 0.9, that format gets 0.9 and the others 0.5.
        var all = ReadAd(configuration, "ad-", new AdFormatSettings());
        var result = new Dictionary<AdFormatKind, AdFormatSettings>();
        foreach (var kind in Enum.GetValues<AdFormatKind>())
        {
            var prefix = "ad-" + kind.ToString().ToLowerInvariant() + "-";
            var s = ReadAd(configuration, prefix, all);
            // Ranges are checked on the merged settings, so a bad shared value is reported under
            // the prefix of the first format that keeps it.
            if (s.Problem() is { } problem)
            {
                throw new InvalidOperationException($"--{prefix}...: {problem}.");
            }

            result[kind] = s;
        }

        return result;
    }

    /// <summary>
    /// Copies s and replaces only the values whose key is set; s itself stays unchanged, so ReadAds
    /// can reuse it for each format. The casts to int drop any fraction: a latency of 250.9 becomes
    /// 250.
    /// </summary>
    private static AdFormatSettings ReadAd(IConfiguration configuration, string prefix, AdFormatSettings s) => s with
    {
        FillRate = ReadNumber(configuration, prefix + "fill") ?? s.FillRate,
        LatencyMs = (int?)ReadNumber(configuration, prefix + "latency") ?? s.LatencyMs,
        LoadFailureRate = ReadNumber(configuration, prefix + "load-failure") ?? s.LoadFailureRate,
        DisplayFailureRate = ReadNumber(configuration, prefix + "display-failure") ?? s.DisplayFailureRate,
        ExpirySeconds = (int?)ReadNumber(configuration, prefix + "expiry") ?? s.ExpirySeconds,
    };

    /// <summary>
    /// Null means "not set" and lets the caller fall back, while an explicit 0 counts as a value.
    /// The bound of 1e9 rules out numbers that would overflow the casts to int in ReadAd.
    /// </summary>
    private static double? ReadNumber(IConfiguration configuration, string key)
    {
        var text = configuration[key];
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && Math.Abs(v) < 1e9
            ? v
            : throw new InvalidOperationException($"--{key}: expected a number, got \"{text}\".");
    }
}
