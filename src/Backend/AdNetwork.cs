using System.Globalization;

namespace Mergefall.Backend;

/// <summary>The three ad formats the network serves.</summary>
public enum AdFormatKind
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>How the network answers requests of one format.</summary>
public sealed record AdFormatSettings
{
    public const int MaxLatencyMs = 60_000;

    /// <summary>Share of requests answered with a creative, 0 to 1; the rest get "no fill".</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>How long every answer takes.</summary>
    public int LatencyMs { get; init; } = 300;

    /// <summary>Share of requests that fail outright (a network error rather than "no fill"), 0 to 1.</summary>
    public double LoadFailureRate { get; init; }

    /// <summary>Share of served creatives marked to fail when shown, 0 to 1.</summary>
    public double DisplayFailureRate { get; init; }

    /// <summary>Seconds a served creative may be shown before it expires.</summary>
    public int ExpirySeconds { get; init; } = 3600;

    /// <summary>Null when every value is in range, else what is wrong.</summary>
    public string? Problem()
    {
        if (!IsShare(FillRate) || !IsShare(LoadFailureRate) || !IsShare(DisplayFailureRate))
        {
            return "rates are shares from 0 to 1";
        }

        if (LatencyMs is < 0 or > MaxLatencyMs)
        {
            return $"latency is milliseconds from 0 to {MaxLatencyMs}";
        }

        return ExpirySeconds < 1 ? "expiry is at least 1 second" : null;
    }

    private static bool IsShare(double v) => v is >= 0 and <= 1;
}

/// <summary>One served creative: the picture's look, the texts on it, and what the impression pays.</summary>
public sealed record AdCreative(
    string Id,
    string Format,
    string Unit,
    string Advertiser,
    string Headline,
    string CallToAction,
    string Network,
    double Revenue,
    string TopColor,
    string BottomColor,
    string Pattern,
    int PatternSeed,
    int ExpiresInSeconds,
    bool FailsToDisplay);

/// <summary>
/// The simulated ad network: answers an ad request for a format and unit with a generated creative, "no fill" or
/// a failure, by the operator's settings for that format. Safe to use from concurrent requests.
/// </summary>
public sealed class AdNetwork
{
    private static readonly string[] Advertisers =
    [
        "Juniper Farms", "Orbit Taxi", "Cobalt Chess", "Maple Bank", "Pocket Garden", "Tidal Tunes", "Nimbus Shoes",
        "Ember Pizza", "Quartz Quest", "Velvet Travel", "Harbor Books", "Pixel Pets",
    ];

    private static readonly string[] Headlines =
    [
        "The calmest puzzle of the year", "Fresh every morning", "Your city, one tap away", "Grow something today",
        "Play with friends tonight", "Save more, worry less", "Run lighter", "Hot in twenty minutes",
    ];

    private static readonly string[] Actions = ["Install", "Play Now", "Learn More", "Shop Now", "Get Offer"];

    private static readonly string[] Networks = ["BlueFinch Ads", "Pixel Harbor", "Lumen Exchange", "Cinder Media"];

    private static readonly string[] Patterns = ["circles", "stripes", "diamonds"];

    private readonly Lock _lock = new();
    private readonly Random _random;
    private readonly Dictionary<AdFormatKind, AdFormatSettings> _settings;
    private long _served;

    public AdNetwork(IReadOnlyDictionary<AdFormatKind, AdFormatSettings> initial, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(initial);
        _random = seed is { } s ? new Random(s) : new Random();
        _settings = [];
        foreach (var kind in Enum.GetValues<AdFormatKind>())
        {
            _settings[kind] = initial.TryGetValue(kind, out var v) ? v : new AdFormatSettings();
        }
    }

    public AdFormatSettings this[AdFormatKind kind]
    {
        get
        {
            lock (_lock)
            {
                return _settings[kind];
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Problem() is { } problem)
            {
                throw new ArgumentException(problem, nameof(value));
            }

            lock (_lock)
            {
                _settings[kind] = value;
            }
        }
    }

    /// <summary>The format named in a request ("interstitial", "rewarded", "banner", any letter case), or null.</summary>
    public static AdFormatKind? ParseFormat(string? text) =>
        Enum.TryParse<AdFormatKind>(text, ignoreCase: true, out var kind) && Enum.IsDefined(kind) && !int.TryParse(text, out _) ? kind : null;

    /// <summary>Draws the answer to one request: a creative, or null with the reason ("no fill" or a failure text).</summary>
    public (AdCreative? Creative, string? Error, bool Failed) Answer(AdFormatKind kind, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        lock (_lock)
        {
            var s = _settings[kind];
            if (_random.NextDouble() < s.LoadFailureRate)
            {
                return (null, "network error while loading", true);
            }

            if (_random.NextDouble() >= s.FillRate)
            {
                return (null, "no fill", false);
            }

            var id = string.Create(CultureInfo.InvariantCulture, $"cr-{++_served}-{_random.Next(1000, 9999)}");
            var hue = _random.NextDouble();
            var creative = new AdCreative(
                id,
                kind.ToString().ToLowerInvariant(),
                unit,
                Pick(Advertisers),
                Pick(Headlines),
                Pick(Actions),
                Pick(Networks),
                Revenue(kind),
                Hsv(hue, 0.55, 0.95),
                Hsv((hue + 0.12) % 1, 0.75, 0.55),
                Pick(Patterns),
                _random.Next(),
                s.ExpirySeconds,
                _random.NextDouble() < s.DisplayFailureRate);
            return (creative, null, false);
        }
    }

    /// <summary>Per impression, in US dollars: banners pay least, rewarded ads most.</summary>
    private double Revenue(AdFormatKind kind)
    {
        var (low, high) = kind switch
        {
            AdFormatKind.Banner => (0.0004, 0.002),
            AdFormatKind.Interstitial => (0.004, 0.02),
            _ => (0.01, 0.045),
        };
        return Math.Round(low + (_random.NextDouble() * (high - low)), 6);
    }

    private string Pick(string[] items) => items[_random.Next(items.Length)];

    private static string Hsv(double h, double s, double v)
    {
        var i = (int)(h * 6) % 6;
        var f = (h * 6) - Math.Floor(h * 6);
        var p = v * (1 - s);
        var q = v * (1 - (f * s));
        var t = v * (1 - ((1 - f) * s));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return string.Create(CultureInfo.InvariantCulture, $"#{(int)(r * 255):X2}{(int)(g * 255):X2}{(int)(b * 255):X2}");
    }
}
