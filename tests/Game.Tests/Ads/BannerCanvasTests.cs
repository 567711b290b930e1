/*
 * Tests how high the banner strip is and that only one strip lives through a run. StripHeight is
 * checked as a plain function of screen size and dpi, and then Make builds small canvases in a
 * real world to check that the first one claims the static instance, resizes its area and outlives
 * a second one.
 */
using System.Numerics;
using Mergefall.Game.Ads;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Ads;

/// <summary>The banner strip: its height from the device's shape, one strip for the whole run.</summary>
public sealed class BannerCanvasTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        // The instance is static and would outlast this world, making the next test's first strip
        // look like a later copy.
        BannerCanvas.instance = null;
        _game.Dispose();
    }

    /// <summary>
    /// Pixels alone do not decide: 1080 x 1620 gives 160 at 401 dpi but 125 when the dpi is unknown
    /// and only the shape is left to go by.
    /// </summary>
    [Theory]
    [InlineData("16:9 phone", 1080, 1920, 401f, 150f)]
    [InlineData("tall phone", 1080, 2400, 401f, 160f)]
    [InlineData("squat small phone", 1080, 1620, 401f, 160f)]
    [InlineData("tablet", 1536, 2048, 264f, 125f)]
    [InlineData("no dpi: close to square counts as a tablet", 1080, 1620, 0f, 125f)]
    [InlineData("no dpi but long", 1080, 2400, 0f, 160f)]
    public void TheStripHeightFollowsTheDevice(string device, int width, int height, float dpi, float expected)
    {
        _ = device;
        Assert.Equal(expected, BannerCanvas.StripHeight(width, height, dpi));
    }

    [Fact]
    public void TheFirstStripSetsItsHeightAndSurvivesLaterCopiesRemoveThemselves()
    {
        // The screen is set before the strip is built, because the height is taken from it; these
        // are the tablet numbers, hence 125 below.
        _game.World.Screen.Set(1536, 2048, 264f);
        var first = Make();
        Assert.Same(first, BannerCanvas.instance);
        // The width of 900 stays as built, and only the height of 10 is replaced.
        Assert.Equal(new Vector2(900f, 125f), first.bannerArea!.SizeDelta);
        Assert.Same(_game.World.Scenes.PersistentScene, first.SceneObject.Scene);

        var second = Make();
        // The second strip's removal is checked after a frame has run.
        _game.Host.StepFrame();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, BannerCanvas.instance);
        first.ActivateBanner(false);
        Assert.False(first.bannerArea.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Assigns bannerArea before the build ends, so the component has its strip when the finished
    /// canvas is returned.
    /// </summary>
    private BannerCanvas Make()
    {
        _game.World.BeginBuild();
        var canvas = new SceneObject("BannerCanvas").AddComponent<Canvas>();
        _ = canvas.RectTransform;
        var strip = new SceneObject("BannerArea", canvas.Transform).AddComponent<RectTransform>();
        strip.SizeDelta = new Vector2(900f, 10f);
        var banner = canvas.SceneObject.AddComponent<BannerCanvas>();
        banner.bannerArea = strip;
        _game.World.EndBuild();
        return banner;
    }
}
