using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Sdk.Ads;

/// <summary>
/// The banner strip at the bottom centre of the window: the current creative's picture, advertiser, headline
/// and call to action. Only the call to action takes touches; it reports a click and opens nothing.
/// </summary>
public sealed class BannerView : Component
{
    /// <summary>The strip's height in the 1080 x 1920 layout.</summary>
    public const float Height = 150f;

    private SimulatedAdNetwork _network = null!;
    private RectTransform _strip = null!;
    private AdInfo? _info;
    private bool _visible;

    /// <summary>Drawn: shown by the SDK and with content.</summary>
    public bool Visible => _visible && _info != null;

    /// <summary>The creative shown, or null before the first load.</summary>
    public AdInfo? Info => _info;

    internal static BannerView Open(World world, SimulatedAdNetwork network)
    {
        var canvas = UiFactory.OverlayCanvas(world, "Banner", 28000, new Vector2(1080, 1920));
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var view = canvas.SceneObject.AddComponent<BannerView>();
        view._network = network;
        view._strip = UiFactory.Rect(canvas.Transform, "Strip", new Vector2(0.5f, 0f), new Vector2(0f, Height / 2f), new Vector2(1080f, Height));
        view._strip.SceneObject.SetActive(false);
        return view;
    }

    internal void SetVisible(bool visible)
    {
        _visible = visible;
        _strip.SceneObject.SetActive(Visible);
    }

    internal void Show(AdInfo info)
    {
        _info = info;
        foreach (var child in _strip.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        var image = _strip.SceneObject.GetComponent<Image>() ?? UiFactory.Shape(_strip, Shape.Rect, Color.White);
        image.Color = new Color(0.96f, 0.96f, 0.97f, 1f);
        var c = info.Creative;
        var picture = UiFactory.Rect(_strip.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(130f, 130f));
        AdPicture.Draw(picture, c, 20f);
        var dark = new Color(0.12f, 0.12f, 0.15f, 1f);
        var name = UiFactory.Text(_strip.Transform, "Advertiser", new Vector2(0f, 0.5f), new Vector2(440f, 28f), new Vector2(580f, 60f), c?.Advertiser ?? "", 46f, dark);
        name.Alignment = TextAnchor.MiddleLeft;
        var line = UiFactory.Text(_strip.Transform, "Headline", new Vector2(0f, 0.5f), new Vector2(440f, -30f), new Vector2(580f, 50f), c?.Headline ?? "", 32f, new Color(0.35f, 0.35f, 0.4f, 1f));
        line.Alignment = TextAnchor.MiddleLeft;
        var badge = UiFactory.Rect(_strip.Transform, "Badge", new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(50f, 30f));
        UiFactory.Shape(badge, Shape.RoundedRect, Color.FromHex("#F2C94C"), 8f);
        UiFactory.Text(badge.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 30f), "Ad", 22f, Color.Black);
        var cta = UiFactory.Button(_strip.Transform, "CallToAction", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(250f, 90f), c?.CallToAction ?? "Open", Color.FromHex("#2FB344"), 36f);
        cta.OnClick.AddListener(() => _network.ReportClick(info));
        _strip.SceneObject.SetActive(Visible);
    }
}
