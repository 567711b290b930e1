namespace Mergefall.Platform.Timing;

/// <summary>The device's own date and time, for game code; tests may pin it.</summary>
public static class DeviceClock
{
    private static Func<DateTime>? _pinned;

    /// <summary>The device's current time, in universal time.</summary>
    public static DateTime UtcNow => _pinned?.Invoke() ?? DateTime.UtcNow;

    /// <summary>The device's current local time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Replaces the device's clock (null restores it).</summary>
    public static void Pin(Func<DateTime>? clock) => _pinned = clock;
}
