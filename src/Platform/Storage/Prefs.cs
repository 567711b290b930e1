namespace Mergefall.Platform.Storage;

/// <summary>
/// The preference store of the current world's data folder, for game code. Changes are written to disk at the
/// end of the frame that made them, on <see cref="Save"/>, and when the host shuts the game down.
/// </summary>
public static class Prefs
{
    private static PreferenceStore Store => DataFolder.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the preferences now, without waiting for the end of the frame; false (logged) when the write failed.</summary>
    public static bool Save() => Store.Save();
}
