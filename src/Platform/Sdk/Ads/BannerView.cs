using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Sdk.Ads;

/// <summary>
/// The banner strip at the bottom centre of the window: the current creative's picture, advertiser, headline
/// and call to action. Only the call to action takes touches; it reports a click and opens nothing. On a phone with
/// a home bar the creative sits on the safe area's bottom edge and the strip's background reaches down under the bar.
/// </summary>
public sealed class BannerView : Component
{
    /// <summary>The strip's height in the 1080 x 1920 layout.</summary>
    public const float Height = 150f;

    private SimulatedAdNetwork _network = null!;
    private Canvas _canvas = null!;
    private RectTransform _strip = null!;
    private RectTransform _content = null!;
    private float _inset = -1f;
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
        view._canvas = canvas;
        view._strip = UiFactory.Rect(canvas.Transform, "Strip", new Vector2(0.5f, 0f), new Vector2(0f, Height / 2f), new Vector2(1080f, Height));
        view._content = UiFactory.Rect(view._strip.Transform, "Content", new Vector2(0.5f, 1f), new Vector2(0f, -Height / 2f), new Vector2(1080f, Height));
        view._strip.SceneObject.SetActive(false);
        view.FitToSafeArea();
        return view;
    }

    /// <summary>The strip's height below the creative, in canvas units: the safe area's bottom inset.</summary>
    internal float BottomInset => _inset;

    protected internal override void LateUpdate() => FitToSafeArea();

    /// <summary>Lifts the creative above the screen's unsafe bottom (a home bar) and lets the background fill it.</summary>
    private void FitToSafeArea()
    {
        var scale = _canvas.ScaleFactor;
        var inset = scale > 0f ? MathF.Max(0f, World.Screen.SafeArea.Y) / scale : 0f;
        if (inset == _inset)
        {
            return;
        }

        _inset = inset;
        _strip.AnchoredPosition = new Vector2(0f, (Height + inset) / 2f);
        _strip.SizeDelta = new Vector2(1080f, Height + inset);
    }

    internal void SetVisible(bool visible)
    {
        _visible = visible;
        _strip.SceneObject.SetActive(Visible);
    }

    internal void Show(AdInfo info)
    {
        _info = info;
        foreach (var child in _content.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        var image = _strip.SceneObject.GetComponent<Image>() ?? UiFactory.Shape(_strip, Shape.Rect, Color.White);
        image.Color = new Color(0.96f, 0.96f, 0.97f, 1f);
        var c = info.Creative;
        var picture = UiFactory.Rect(_content.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(130f, 130f));
        AdPicture.Draw(picture, c, 20f);
        var dark = new Color(0.12f, 0.12f, 0.15f, 1f);
        var name = UiFactory.Text(_content.Transform, "Advertiser", new Vector2(0f, 0.5f), new Vector2(440f, 28f), new Vector2(580f, 60f), c?.Advertiser ?? "", 46f, dark);
        name.Alignment = TextAnchor.MiddleLeft;
        var line = UiFactory.Text(_content.Transform, "Headline", new Vector2(0f, 0.5f), new Vector2(440f, -30f), new Vector2(580f, 50f), c?.Headline ?? "", 32f, new Color(0.35f, 0.35f, 0.4f, 1f));
        line.Alignment = TextAnchor.MiddleLeft;
        var badge = UiFactory.Rect(_content.Transform, "Badge", new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(50f, 30f));
        UiFactory.Shape(badge, Shape.RoundedRect, Color.FromHex("#F2C94C"), 8f);
        UiFactory.Text(badge.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 30f), "Ad", 22f, Color.Black);
        var cta = UiFactory.Button(_content.Transform, "CallToAction", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(250f, 90f), c?.CallToAction ?? "Open", Color.FromHex("#2FB344"), 36f);
        cta.OnClick.AddListener(() => _network.ReportClick(info));
        _strip.SceneObject.SetActive(Visible);
    }
}
