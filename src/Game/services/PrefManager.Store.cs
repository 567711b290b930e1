using Mergefall.Platform.Storage;

namespace Mergefall.Game.Services;

// Every read and write goes straight to the engine's preference store of the current world, which writes
// the changes of a frame to the disk at its end.
public static partial class PrefManager
{
    /// <summary>
    /// Set, in the same write as the first-run money, while the saved game that records the first run is not yet
    /// on the disk; cleared once it is. A start that finds it set knows the money was already given.
    /// </summary>
    public const string FIRST_RUN_GIFT_PENDING = "first_run_gift_pending";

    /// <summary>True while a first-run money gift is stored but its saved game is not.</summary>
    public static bool IsFirstRunGiftPending() => GetInt(FIRST_RUN_GIFT_PENDING, 0) == 1;

    public static void SetFirstRunGiftPending(bool pending)
    {
        if (pending)
        {
            SetInt(FIRST_RUN_GIFT_PENDING, 1);
        }
        else
        {
            Prefs.DeleteKey(FIRST_RUN_GIFT_PENDING);
        }
    }

    /// <summary>Writes the preferences now rather than at the end of the frame; false when they could not be written.</summary>
    public static bool Save() => Prefs.Save();

    private static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    private static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    private static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);

    private static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);

    private static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    private static void SetString(string key, string value) => Prefs.SetString(key, value);

    private static bool HasKey(string key) => Prefs.HasKey(key);
}
