using System.Numerics;
using Mergefall.Game.Ads;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The game scene's advertising objects: the banner's reserved strip at the bottom of the screen, the
/// advertisement manager (which finds the strip when it wakes) and the banner refresher.
/// </summary>
public static class AdsSetup
{
    /// <summary>Under the full-screen ads and the banner itself, over the game's interface.</summary>
    public const int StripSortingOrder = 27000;

    // Wider than any window in canvas units (a 16:9 window is about 3,400 wide), so the strip runs from edge to edge
    // however wide the window is, as the panels' dims do.
    private const float StripWidth = 8000f;

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = UiFactory.OverlayCanvas(world, "BannerCanvas", StripSortingOrder, MainScene.CanvasSize);
        var strip = UiFactory.Rect(canvas.Transform, "BannerArea", new Vector2(0.5f, 0f), new Vector2(0f, BannerCanvas.TallPhoneHeight / 2f), new Vector2(StripWidth, BannerCanvas.TallPhoneHeight));
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = Vector2.Zero;
        UiFactory.Shape(strip, Shape.Rect, new Color(0.06f, 0.04f, 0.16f, 0.85f), blocksPointer: true);

        // The strip is set before the component wakes, since its height is chosen then.
        canvas.SceneObject.SetActive(false);
        var banner = canvas.SceneObject.AddComponent<BannerCanvas>();
        banner.bannerArea = strip;
        canvas.SceneObject.SetActive(true);
        banner.ActivateBanner(false);

        new SceneObject("AdvertisementManager").AddComponent<AdvertisementManager>();
        new SceneObject("BannerRefresher").AddComponent<BannerRefresher>();
    }
}
