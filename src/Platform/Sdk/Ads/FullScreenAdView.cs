using System.Globalization;
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Sdk.Ads;

/// <summary>
/// A full-screen ad in front of the game: it covers the whole window and swallows every touch. An interstitial
/// can be closed once its delay has run; a rewarded ad counts down and grants its reward only at the end, and
/// closing it before then forfeits the reward. The call to action reports a click and opens nothing. Time is
/// real time, so the frozen game does not stop the countdown.
/// </summary>
public sealed class FullScreenAdView : Component
{
    private SimulatedAdNetwork _network = null!;
    private AdInfo _info = null!;
    private float _seconds;
    private float _elapsed;
    private bool _rewarded;
    private bool _granted;
    private bool _closed;
    private Label _countdown = null!;
    private Button _close = null!;
    private Button _callToAction = null!;

    /// <summary>The ad shown.</summary>
    public AdInfo Info => _info;

    /// <summary>True for a rewarded ad, false for an interstitial.</summary>
    public bool IsRewarded => _rewarded;

    /// <summary>The close button can be pressed: the interstitial's delay has run (rewarded ads can always be closed).</summary>
    public bool CanClose => _rewarded || _elapsed >= _seconds;

    /// <summary>A rewarded ad has granted its reward.</summary>
    public bool RewardGranted => _granted;

    /// <summary>The countdown's text ("Reward in 12 s", "Close in 3 s", "Reward granted").</summary>
    public string CountdownText => _countdown.Text;

    public Button CloseButton => _close;

    public Button CallToActionButton => _callToAction;

    internal static FullScreenAdView Open(World world, AdInfo info, float seconds, SimulatedAdNetwork network)
    {
        var canvas = UiFactory.OverlayCanvas(world, "FullScreenAd", 29000, new Vector2(1080, 1920));
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var view = canvas.SceneObject.AddComponent<FullScreenAdView>();
        view._network = network;
        view._info = info;
        view._seconds = Math.Max(0f, seconds);
        view._rewarded = info.Format == AdFormat.Rewarded;
        view.Build(canvas);
        return view;
    }

    /// <summary>Closes the ad, as its close button does; ignored while an interstitial cannot be closed yet.</summary>
    public void Close()
    {
        if (_closed || !CanClose)
        {
            return;
        }

        _closed = true;
        _network.ReportClosed(this, _info);
        SceneObject.Destroy(SceneObject);
    }

    protected internal override void Update()
    {
        if (_closed)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        var left = (int)MathF.Ceiling(Math.Max(0f, _seconds - _elapsed));
        if (_rewarded)
        {
            if (!_granted && _elapsed >= _seconds)
            {
                _granted = true;
                _network.ReportReward(_info);
            }

            _countdown.Text = _granted ? "Reward granted" : string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s");
        }
        else
        {
            _countdown.Text = CanClose ? "" : string.Create(CultureInfo.InvariantCulture, $"Close in {left} s");
        }

        _close.SceneObject.SetActive(CanClose);
    }

    private void Build(Canvas canvas)
    {
        var c = _info.Creative;
        var dim = UiFactory.Fill(canvas.Transform, "Cover");
        UiFactory.Shape(dim, Shape.Rect, new Color(0.04f, 0.04f, 0.06f, 1f), blocksPointer: true);

        var picture = UiFactory.Rect(canvas.Transform, "Picture", new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(1000f, 1100f));
        AdPicture.Draw(picture, c, 48f);

        var white = Color.White;
        UiFactory.Text(picture.Transform, "Advertiser", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(900f, 130f), c?.Advertiser ?? "", 92f, white).OutlineWidth = 3f;
        UiFactory.Text(picture.Transform, "Headline", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 90f), c?.Headline ?? "", 52f, white).OutlineWidth = 2f;

        _callToAction = UiFactory.Button(canvas.Transform, "CallToAction", new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(720f, 150f), c?.CallToAction ?? "Open", Color.FromHex("#2FB344"), 64f);
        _callToAction.OnClick.AddListener(() => _network.ReportClick(_info));

        var footer = string.Create(CultureInfo.InvariantCulture, $"Ad by {_info.NetworkName}  ·  impression ${_info.Revenue:0.0000}");
        UiFactory.Text(canvas.Transform, "Network", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(1000f, 60f), footer, 38f, new Color(0.75f, 0.75f, 0.8f, 1f));

        var badge = UiFactory.Rect(canvas.Transform, "Badge", new Vector2(0f, 1f), new Vector2(110f, -90f), new Vector2(130f, 70f));
        UiFactory.Shape(badge, Shape.RoundedRect, Color.FromHex("#F2C94C"), 18f);
        UiFactory.Text(badge.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 70f), "Ad", 44f, Color.Black);

        _countdown = UiFactory.Text(canvas.Transform, "Countdown", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(560f, 80f), "", 50f, white);
        _close = UiFactory.Button(canvas.Transform, "Close", new Vector2(1f, 1f), new Vector2(-110f, -90f), new Vector2(110f, 110f), "X", new Color(0.25f, 0.25f, 0.3f, 1f), 60f);
        _close.OnClick.AddListener(Close);
        _close.SceneObject.SetActive(CanClose);
    }
}

/// <summary>The generated picture of a creative: two colour fields and a seeded pattern over them.</summary>
internal static class AdPicture
{
    public static void Draw(RectTransform area, AdCreativeInfo? creative, float corner)
    {
        var top = creative?.TopColor ?? new Color(0.4f, 0.4f, 0.45f, 1f);
        var bottom = creative?.BottomColor ?? new Color(0.2f, 0.2f, 0.25f, 1f);
        UiFactory.Shape(area, Shape.RoundedRect, bottom, corner);
        var size = area.SizeDelta;
        var upper = UiFactory.Rect(area.Transform, "Upper", new Vector2(0.5f, 1f), new Vector2(0f, -size.Y * 0.3f), new Vector2(size.X, size.Y * 0.6f));
        UiFactory.Shape(upper, Shape.RoundedRect, top, corner);

        var rng = new Rng(creative?.PatternSeed ?? 1);
        var pattern = creative?.Pattern ?? "circles";
        var count = pattern == "stripes" ? 5 : 9;
        for (var i = 0; i < count; i++)
        {
            var tint = new Color(1f, 1f, 1f, rng.Range(0.12f, 0.3f));
            if (pattern == "stripes")
            {
                var stripe = UiFactory.Rect(area.Transform, "Stripe", new Vector2(0.5f, 1f), new Vector2(0f, -size.Y * (0.1f + (i * 0.1f))), new Vector2(size.X * 0.9f, size.Y * 0.035f));
                UiFactory.Shape(stripe, Shape.RoundedRect, tint, size.Y * 0.017f);
                continue;
            }

            var d = rng.Range(0.08f, 0.22f) * size.X;
            var x = rng.Range(-0.32f, 0.32f) * size.X;
            var y = rng.Range(0.1f, 0.45f) * size.Y;
            var shape = UiFactory.Rect(area.Transform, "Shape", new Vector2(0.5f, 1f), new Vector2(x, -y), new Vector2(d, d));
            UiFactory.Shape(shape, pattern == "diamonds" ? Shape.Rect : Shape.Circle, tint);
            if (pattern == "diamonds")
            {
                shape.ZRotation = 45f;
            }
        }
    }
}
