/*
 * Forwards every read and write to the clock of whichever world is current at that moment and
 * keeps no state of its own; with no current world, each access throws.
 */
namespace Mergefall.Platform.Timing;

/// <summary>The current world's clock, for game code.</summary>
public static class Time
{
    private static Clock Clock => (World.Current ?? throw new InvalidOperationException("No world is current.")).Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeSinceStart => Clock.Time;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // The clock silently drops negative or NaN values, so the old scale stays.
        set => Clock.TimeScale = value;
    }
}
