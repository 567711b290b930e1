namespace Mergefall.Game.Services;

/// <summary>The online clock: the time server's date, in the device's local time.</summary>
public static class DateTimeController
{
    /// <summary>
    /// Calls back with the online time in local time, only when the device is online. No online check
    /// exists yet, so the device counts as offline and the callback is never invoked.
    /// </summary>
    public static void GetDateTime(Action<DateTime> callback) => ArgumentNullException.ThrowIfNull(callback);
}
