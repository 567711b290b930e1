using Mergefall.Desktop.Hosting;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// What the virtual device puts over the picture: for the notched phone its notch and its home bar, drawn last
/// so the window shows which parts lie outside the safe area.
/// </summary>
internal static class DeviceOverlay
{
    public static void Draw(DeviceKind device, int width, int height)
    {
        if (device != DeviceKind.Notch)
        {
            return;
        }

        var notch = VirtualDevice.Notch(device, width, height);
        var portrait = height >= width;
        var unit = (portrait ? width : height) / 375f;
        var radius = 20f * unit;

        // The notch's far side runs past the window's edge, so only its inner corners show rounded.
        var body = portrait
            ? new Rectangle(notch.X, notch.Y - radius, notch.Width, notch.Height + radius)
            : new Rectangle(notch.X - radius, notch.Y, notch.Width + radius, notch.Height);
        var roundness = radius * 2f / MathF.Min(body.Width, body.Height);
        Raylib.DrawRectangleRounded(body, roundness, 8, Color.Black);

        var barWidth = 134f * unit;
        var barHeight = 5f * unit;
        var bar = new Rectangle((width - barWidth) / 2f, height - (8f * unit) - barHeight, barWidth, barHeight);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new Color(255, 255, 255, 215));
    }
}
