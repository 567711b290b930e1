using System.Globalization;

namespace Mergefall.Game.Remote;

/// <summary>
/// The process-wide cache of remote values as text, with typed getters that fall back to the caller's
/// default. Filled by the start-up from the stored values and the fetch; empty until then.
/// </summary>
public sealed class VexRemoteConfig
{
    private static VexRemoteConfig? _instance;

    /// <summary>The current remote values by key.</summary>
    public Dictionary<string, string?> variables = new(StringComparer.Ordinal);

    /// <summary>The single cache, created empty on first access.</summary>
    public static VexRemoteConfig Instance => _instance ??= new VexRemoteConfig();

    /// <summary>The stored text, or <paramref name="def"/> when the key is absent or its value null.</summary>
    public string Get(string key, string def) =>
        variables.TryGetValue(key, out var v) && v != null ? v : def;

    /// <summary>The value as a culture-independent number, or <paramref name="def"/> when absent or not a number.</summary>
    public float GetFloat(string key, float def) =>
        variables.TryGetValue(key, out var v) && v != null
        && float.TryParse(v, NumberStyles.Any, CultureInfo.InvariantCulture, out var f) ? f : def;
}
