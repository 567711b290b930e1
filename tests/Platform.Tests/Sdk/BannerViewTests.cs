/*
 * Checks where the ad banner lies when the screen has unsafe edges. The test gives a bare world a
 * screen size and a safe area, opens the banner, runs one frame so that the layout is worked out,
 * and reads the rectangles of two named children. The content must end at the safe bottom while
 * the strip behind it fills the rest down to the edge.
 */
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Sdk.Ads;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.Sdk;

/// <summary>The banner strip's place on screens with and without an unsafe bottom (a home bar).</summary>
public sealed class BannerViewTests
{
    [Theory]
    [InlineData("phone", 540, 960, 0f, 0f)]
    [InlineData("notched phone", 450, 975, 53f, 41f)]
    [InlineData("notched phone, resized", 900, 1950, 105f, 82f)]
    public void TheCreativeSitsOnTheSafeBottomAndTheStripReachesTheScreensEdge(string device, int width, int height, float notch, float homeBar)
    {
        var world = new World();
        // The safe area is measured from the bottom of the screen, while the ScreenRect values
        // below grow downwards. For 450 by 975 with a 53 notch and a 41 home bar, it starts at 41
        // and is 881 high, so the content's lower edge is expected at 975 - 41 = 934.
        world.Screen.Set(width, height, null, new Rect(0f, homeBar, width, height - notch - homeBar));
        var view = BannerView.Open(world, new SimulatedAdNetwork(world));
        view.SetVisible(true);
        world.Frame(1f / 60f);

        var strip = Find(view, "Strip").ScreenRect;
        var content = Find(view, "Content").ScreenRect;
        Assert.True(strip.XMin <= 0f && strip.XMax >= width && strip.YMax >= height - 0.5f, $"{device}: the strip {strip} leaves the window's edges open");
        Assert.InRange(content.YMax, height - homeBar - 0.5f, height - homeBar + 0.5f);
        // Equal upper edges mean that the strip is taller than the content only at the bottom,
        // under the home bar.
        Assert.InRange(strip.YMin, content.YMin - 0.5f, content.YMin + 0.5f);
    }

    private static RectTransform Find(BannerView view, string name)
    {
        // Inactive children are searched too, so a part that is wrongly hidden is still found and
        // judged by its place.
        foreach (var rect in view.SceneObject.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            if (rect.SceneObject.Name == name)
            {
                return rect;
            }
        }

        throw new InvalidOperationException($"no {name}");
    }
}
