/*
 * Applies a virtual device and a window size to a headless world's screen, then checks what
 * follows from them: the class and diagonal that SystemControlManager reports, the safe area, and
 * the place of the notch. The screen belongs to the host, which is made anew for each case, so no
 * case sees another's device.
 */
using Mergefall.Desktop.Hosting;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Tests.Hosting;

/// <summary>The window as a virtual device: the game's device classes and its safe area come out as on that device.</summary>
public sealed class VirtualDeviceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shape counts as well as kind: a Tablet at 400 by 900 is classed as a tall phone, while 720
    /// by 960 and 1536 by 2048 have the same proportions and stay tablets.
    /// </summary>
    [Theory]
    [InlineData("Phone", 540, 960, "small phone")]
    [InlineData("Phone", 1080, 1920, "small phone")]
    [InlineData("Phone", 450, 975, "tall phone")]
    [InlineData("Phone", 1280, 800, "tall phone")]
    [InlineData("Tablet", 720, 960, "tablet")]
    [InlineData("Tablet", 1536, 2048, "tablet")]
    [InlineData("Tablet", 400, 900, "tall phone")]
    [InlineData("Notch", 450, 975, "tall phone")]
    public void EachDeviceFallsInItsClassAtAnyWindowSize(string device, int width, int height, string expected)
    {
        var kind = Enum.Parse<DeviceKind>(device);
        VirtualDevice.Apply(_host.World.Screen, kind, width, height);
        var system = new SystemControlManager();

        // The tablet flag is asked first, so it decides even if the tall phone flag is set too.
        var found = system.IsIpad ? "tablet" : system.AboveIphone8 ? "tall phone" : "small phone";

        Assert.Equal(expected, found);
        Assert.Equal(VirtualDevice.DiagonalInches(kind), system.DeviceDiagonalSizeInInches(), 0.01f);
    }

    /// <summary>
    /// Upright, 53 pixels go at the top and 41 at the bottom, leaving a height of 881 from y 41. On
    /// its side, 53 go at both ends and 25 at the bottom, leaving 869 by 425.
    /// </summary>
    [Theory]
    [InlineData(450, 975, 0f, 41f, 450f, 975f - 53f - 41f)]
    [InlineData(975, 450, 53f, 25f, 975f - 106f, 450f - 25f)]
    public void TheNotchAndTheHomeBarAreOutsideTheSafeAreaCountedFromTheBottom(int width, int height, float x, float y, float w, float h)
    {
        VirtualDevice.Apply(_host.World.Screen, DeviceKind.Notch, width, height);

        Assert.Equal(new Rect(x, y, w, h), _host.World.Screen.SafeArea);

        // The notch lies in the part the safe area leaves out (at the top, in pixels from the top left).
        var notch = VirtualDevice.Notch(DeviceKind.Notch, width, height);
        // Upright, the safe area ends 41 + 881 = 922 above the bottom, so the notch must end
        // within the top 975 - 922 = 53 pixels.
        if (height > width)
        {
            Assert.True(notch.YMax <= height - (y + h), $"notch {notch} reaches into the safe area");
        }
        else
        {
            Assert.True(notch.XMax <= x, $"notch {notch} reaches into the safe area");
        }
    }

    [Fact]
    public void OtherDevicesAreSafeEverywhere()
    {
        VirtualDevice.Apply(_host.World.Screen, DeviceKind.Tablet, 720, 960);

        Assert.Equal(new Rect(0f, 0f, 720f, 960f), _host.World.Screen.SafeArea);
    }
}
