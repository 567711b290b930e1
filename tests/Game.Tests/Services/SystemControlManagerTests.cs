/*
 * Checks how SystemControlManager classes a device from the width, height and dpi set on the
 * fixture's screen. Tablet depends on shape as well as size: a diagonal of about 7 inches counts
 * at 1536 by 2048 but not at 1080 by 2400.
 */
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

/// <summary>The three device classes measured from the screen.</summary>
public sealed class SystemControlManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("a 16:9 phone is not tall", 1080, 1920, 401f, false, false)]
    [InlineData("a notched phone is tall", 1125, 2436, 458f, false, true)]
    [InlineData("a 7-inch 4:3 screen is a tablet", 1536, 2048, 365.7f, true, true)]
    [InlineData("a 7-inch screen twice as long as wide is no tablet", 1080, 2400, 376f, false, true)]
    [InlineData("a landscape 16:9 screen is tall: the side does not matter", 1920, 1080, 401f, false, true)]
    public void TheClassFollowsTheDiagonalAndTheShape(string name, int width, int height, float dpi, bool tablet, bool tall)
    {
        _ = name;
        _game.World.Screen.Set(width, height, dpi);
        // Built after the screen is set, so the test holds whether the manager measures at
        // construction or on each read.
        var system = new SystemControlManager();
        Assert.Equal(tablet, system.IsIpad);
        // Tall is more than elongation: the 4:3 screen and the landscape one count as well, and
        // 1080 by 1920 is the one row that does not.
        Assert.Equal(tall, system.AboveIphone8);
    }

    [Fact]
    public void TheDiagonalIsThePixelDiagonalOverTheDpi()
    {
        // The sides are 3 and 4 times 512, so the diagonal is 5 times 512, or 2560 pixels; 2560 /
        // 256 dpi gives exactly 10 inches.
        _game.World.Screen.Set(1536, 2048, 256f);
        Assert.Equal(10f, new SystemControlManager().DeviceDiagonalSizeInInches(), 4);
    }
}
