namespace Mergefall.Game.Services;

public static partial class PrefManager
{
    private static readonly Dictionary<string, object> Values = [];

    private static int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    private static void SetInt(string key, int value) => Values[key] = value;

    private static float GetFloat(string key, float defaultValue) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    private static void SetFloat(string key, float value) => Values[key] = value;

    private static string GetString(string key, string defaultValue) =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    private static void SetString(string key, string value) => Values[key] = value;

    private static bool HasKey(string key) => Values.ContainsKey(key);
}
