using System.Globalization;
using Mergefall.Platform;
using Mergefall.Platform.Storage;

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

    /// <summary>Parses the JSON text of a <see cref="RemoteParameters"/> record (the stored file) and takes its pairs; on any error the cache stays as it was.</summary>
    public void Initialize(string? fetchedKeys)
    {
        RemoteParameters parsed;
        try
        {
            parsed = JsonRecord.FromJson<RemoteParameters>(fetchedKeys ?? throw new ArgumentNullException(nameof(fetchedKeys)));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Debug.LogError("VexRemoteConfig: the stored remote values cannot be read: " + e.Message);
            return;
        }

        Initialize(parsed);
    }

    /// <summary>Replaces every held value by the record's pairs, in order (a later pair wins). An error ends the loop, keeping the pairs taken so far.</summary>
    public void Initialize(RemoteParameters fetchedKeys)
    {
        variables = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (fetchedKeys?.remoteParams == null)
        {
            Debug.LogError("VexRemoteConfig: the remote values have no list of pairs");
            return;
        }

        foreach (var pair in fetchedKeys.remoteParams)
        {
            if (pair?.key == null)
            {
                Debug.LogError("VexRemoteConfig: a remote value without a key ends the list; the pairs before it are kept");
                return;
            }

            variables[pair.key] = pair.value;
        }
    }

    /// <summary>The stored text, or <paramref name="def"/> when the key is absent or its value null. An empty text stays empty.</summary>
    public string Get(string key, string def) => Text(key) ?? def;

    /// <summary>The value as a 32-bit integer (white space and a sign allowed), or <paramref name="def"/>.</summary>
    public int GetInt(string key, int def) => TryParseInt(Text(key), out var v) ? v : def;

    /// <summary>The value as a 64-bit integer (white space and a sign allowed), or <paramref name="def"/>.</summary>
    public long GetLong(string key, long def) => TryParseLong(Text(key), out var v) ? v : def;

    /// <summary>The value when it reads "true" or "false" in any letter case, or <paramref name="def"/> (also for "1" or "yes").</summary>
    public bool GetBool(string key, bool def) => TryParseBool(Text(key), out var v) ? v : def;

    /// <summary>The value as a culture-independent number ("," separates thousands), or <paramref name="def"/>.</summary>
    public float GetFloat(string key, float def) => TryParseFloat(Text(key), out var v) ? v : def;

    /// <summary>The value as a culture-independent double, or <paramref name="def"/>.</summary>
    public double GetDouble(string key, double def) =>
        Text(key) is { } t && double.TryParse(t, NumberStyles.Any, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : def;

    /// <summary>The integer rule of <see cref="GetInt"/>.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The integer rule of <see cref="GetLong"/>.</summary>
    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The boolean rule of <see cref="GetBool"/>.</summary>
    public static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    /// <summary>
    /// The number rule of <see cref="GetFloat"/>. "NaN", "Infinity" and numbers beyond the float range (which
    /// the number parser turns into infinity) are not usable values: they count as the wrong form.
    /// </summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        value = 0f;
        return false;
    }

    private string? Text(string key) => variables.TryGetValue(key, out var v) ? v : null;
}
