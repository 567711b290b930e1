using Mergefall.Platform.Storage;

namespace Mergefall.Game.Services;

// Every read and write goes straight to the engine's preference store of the current world.
public static partial class PrefManager
{
    private static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    private static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    private static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);

    private static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);

    private static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    private static void SetString(string key, string value) => Prefs.SetString(key, value);

    private static bool HasKey(string key) => Prefs.HasKey(key);
}
