using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Ads;

/// <summary>
/// Reserves the strip of the screen under the banner, one per app for the whole run: its height is chosen from the
/// device's shape when the first instance is made (a tablet, a phone shaped 16:9, or any other phone); later copies
/// made by a scene reload remove themselves. The advertisement manager shows and hides the strip.
/// </summary>
public class BannerCanvas : Component
{
    /// <summary>Strip heights in layout units: tablet, a phone between 1.7 and 1.8 tall per unit of width, other phones.</summary>
    public const float TabletHeight = 125f;

    public const float NarrowPhoneHeight = 150f;

    public const float TallPhoneHeight = 160f;

    public static BannerCanvas? instance;

    /// <summary>The reserved strip; its height is set here, its width is left as laid out.</summary>
    public RectTransform? bannerArea;

    /// <summary>The strip's height for a screen of this pixel size and dpi.</summary>
    public static float StripHeight(int width, int height, float dpi)
    {
        var w = width / dpi;
        var h = height / dpi;
        var diagonal = MathF.Sqrt((w * w) + (h * h));
        var longSide = Math.Max(width, height);
        var shortSide = Math.Min(width, height);
        var closeToSquare = shortSide == 0 || longSide / shortSide < 2;
        if (diagonal > 6.5f && closeToSquare)
        {
            return TabletHeight;
        }

        var ratio = height / (double)width;
        return ratio > 1.7f && ratio < 1.8f ? NarrowPhoneHeight : TallPhoneHeight;
    }

    /// <summary>Shows or hides the reserved strip.</summary>
    public void ActivateBanner(bool activate) => bannerArea?.SceneObject.SetActive(activate);

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance.World == World)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
        if (bannerArea != null)
        {
            bannerArea.SizeDelta = bannerArea.SizeDelta with { Y = StripHeight(Screen.Width, Screen.Height, Screen.Dpi) };
        }
    }
}
