using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Facts about the screen the world is shown on, set by the host (the window, or a headless default
/// of 1080 x 1920). Pixels, origin at the top left.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public float Dpi { get; private set; } = 96f;

    /// <summary>
    /// The part of the screen free of notches and bars, in pixels from the bottom left with y up, as a phone reports
    /// it (unlike screen points, which count from the top left).
    /// </summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    public bool FullScreen { get; set; }

    /// <summary>Raised after the size changes.</summary>
    public event Action? Resized;

    /// <summary>Sets the size; the safe area becomes the whole screen unless given.</summary>
    public void Set(int width, int height, float dpi = 96f, Rect? safeArea = null)
    {
        var changed = width != Width || height != Height;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi;
        SafeArea = safeArea ?? new Rect(0, 0, Width, Height);
        if (changed)
        {
            Resized?.Invoke();
        }
    }

    public Vector2 Size => new(Width, Height);
}

/// <summary>The current world's screen, for game code.</summary>
public static class Screen
{
    private static ScreenInfo Info => (World.Current ?? throw new InvalidOperationException("No world is current.")).Screen;

    public static int Width => Info.Width;

    public static int Height => Info.Height;

    public static float Dpi => Info.Dpi;

    public static Rect SafeArea => Info.SafeArea;
}
