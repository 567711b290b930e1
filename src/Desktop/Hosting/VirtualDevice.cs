using Mergefall.Platform;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Hosting;

/// <summary>The phone the window stands for.</summary>
internal enum DeviceKind
{
    /// <summary>A phone with a 5.5 inch screen and no notch.</summary>
    Phone,

    /// <summary>A tablet with a 9.7 inch screen.</summary>
    Tablet,

    /// <summary>A 5.8 inch phone with a notch at the top and a home bar at the bottom, kept out of the safe area.</summary>
    Notch,
}

/// <summary>
/// The window as a virtual device: it reports the dpi that gives the device's screen diagonal at the window's
/// pixel size, and the device's safe area, so the game's device classes and safe-area layout behave as on that
/// device whatever the window's size. A window on a desktop monitor would otherwise measure about 11 inches and
/// count as a tablet at every portrait shape.
/// </summary>
internal static class VirtualDevice
{
    // The notched phone's insets in points of its 375-point short side: 44 at the notch, 34 (portrait) or 21
    // (landscape) for the home bar, and the notch itself 209 by 30.
    private const float PointsAcross = 375f;
    private const float NotchInset = 44f;
    private const float HomeInsetPortrait = 34f;
    private const float HomeInsetLandscape = 21f;

    /// <summary>The window size a device opens with when no size is given.</summary>
    public static (int Width, int Height) DefaultSize(DeviceKind kind) => kind switch
    {
        DeviceKind.Tablet => (720, 960),
        DeviceKind.Notch => (450, 975),
        _ => (540, 960),
    };

    /// <summary>The screen diagonal the device reports, in inches.</summary>
    public static float DiagonalInches(DeviceKind kind) => kind switch
    {
        DeviceKind.Tablet => 9.7f,
        DeviceKind.Notch => 5.8f,
        _ => 5.5f,
    };

    /// <summary>Dots per inch that make a screen of this pixel size measure the device's diagonal.</summary>
    public static float Dpi(DeviceKind kind, int width, int height) =>
        MathF.Sqrt(((float)width * width) + ((float)height * height)) / DiagonalInches(kind);

    /// <summary>The safe area in pixels from the bottom left (y up), as a phone reports it.</summary>
    public static Rect SafeArea(DeviceKind kind, int width, int height)
    {
        if (kind != DeviceKind.Notch)
        {
            return new Rect(0f, 0f, width, height);
        }

        if (height >= width)
        {
            var unit = width / PointsAcross;
            var top = MathF.Round(NotchInset * unit);
            var bottom = MathF.Round(HomeInsetPortrait * unit);
            return new Rect(0f, bottom, width, height - top - bottom);
        }

        // Turned on its side the notch is at the left; both sides are kept clear, and the home bar at the bottom.
        var u = height / PointsAcross;
        var side = MathF.Round(NotchInset * u);
        var home = MathF.Round(HomeInsetLandscape * u);
        return new Rect(side, home, width - (2f * side), height - home);
    }

    /// <summary>Sets the world's screen to the window's size as this device reports it.</summary>
    public static void Apply(ScreenInfo screen, DeviceKind kind, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(screen);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        screen.Set(width, height, Dpi(kind, width, height), SafeArea(kind, width, height));
    }

    /// <summary>The notch's rectangle in window pixels from the top left (empty for devices without one).</summary>
    public static Rect Notch(DeviceKind kind, int width, int height)
    {
        if (kind != DeviceKind.Notch)
        {
            return default;
        }

        if (height >= width)
        {
            var unit = width / PointsAcross;
            var w = 209f * unit;
            return new Rect((width - w) / 2f, 0f, w, 30f * unit);
        }

        var u = height / PointsAcross;
        var h = 209f * u;
        return new Rect(0f, (height - h) / 2f, 30f * u, h);
    }
}
