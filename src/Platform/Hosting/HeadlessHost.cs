using System.Numerics;
using Mergefall.Platform.Input;

namespace Mergefall.Platform.Hosting;

/// <summary>
/// Drives a world on a fixed step without a window, for tests and tools. Each frame is
/// <see cref="FrameDelta"/> real seconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsWorld;

    public HeadlessHost(World? world = null, float frameDelta = 1f / 60f)
    {
        _ownsWorld = world == null;
        World = world ?? new World();
        FrameDelta = frameDelta;
    }

    public World World { get; }

    public float FrameDelta { get; set; }

    public void StepFrame() => World.Frame(FrameDelta);

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Frame(FrameDelta);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void AdvanceGameSeconds(float seconds)
    {
        if (World.Clock.TimeScale <= 0f)
        {
            throw new InvalidOperationException("Game time does not move while the time scale is 0; advance real seconds instead.");
        }

        var end = World.Clock.Time + seconds - 1e-5f;
        while (World.Clock.Time < end)
        {
            World.Frame(FrameDelta);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public void AdvanceRealSeconds(float seconds)
    {
        var end = World.Clock.UnscaledTime + seconds - 1e-5f;
        while (World.Clock.UnscaledTime < end)
        {
            World.Frame(FrameDelta);
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of real time with the time scale at 0, then restores it.</summary>
    public void AdvanceRealSecondsPaused(float seconds)
    {
        var scale = World.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
        World.Frame(0f);
        AdvanceRealSeconds(seconds);
        World.Clock.TimeScale = scale;
    }

    public void PointerDown(Vector2 screen) => World.Input.FeedPointer(screen, true);

    public void PointerMove(Vector2 screen) => World.Input.FeedPointerPosition(screen);

    public void PointerUp(Vector2 screen) => World.Input.FeedPointer(screen, false);

    /// <summary>A press and a release at one point, one frame each.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        StepFrame();
        PointerUp(screen);
        StepFrame();
    }

    public void KeyDown(Key key) => World.Input.FeedKey(key, true);

    public void KeyUp(Key key) => World.Input.FeedKey(key, false);

    public void PressKey(Key key)
    {
        KeyDown(key);
        StepFrame();
        KeyUp(key);
        StepFrame();
    }

    public void Dispose()
    {
        if (_ownsWorld)
        {
            World.Dispose();
        }
    }
}
