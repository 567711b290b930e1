using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Facts about the screen the world is shown on, set by the host (the window, or a headless default
/// of a 1080 x 1920 phone). Pixels, origin at the top left.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>The diagonal a screen measures when no dpi is given: an ordinary phone's.</summary>
    public const float PhoneDiagonalInches = 5.5f;

    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public float Dpi { get; private set; } = PhoneDpi(1080, 1920);

    /// <summary>
    /// The part of the screen free of notches and bars, in pixels from the bottom left with y up, as a phone reports
    /// it (unlike screen points, which count from the top left).
    /// </summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    public bool FullScreen { get; set; }

    /// <summary>Raised after the size changes.</summary>
    public event Action? Resized;

    /// <summary>The dpi at which a screen of this size measures <see cref="PhoneDiagonalInches"/>.</summary>
    public static float PhoneDpi(int width, int height) =>
        MathF.Sqrt(((float)width * width) + ((float)height * height)) / PhoneDiagonalInches;

    /// <summary>
    /// Sets the size; without a dpi the screen measures as an ordinary phone (so device classes do not take every
    /// headless or test screen for a tablet); the safe area becomes the whole screen unless given.
    /// </summary>
    public void Set(int width, int height, float? dpi = null, Rect? safeArea = null)
    {
        var changed = width != Width || height != Height;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi ?? PhoneDpi(Width, Height);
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
