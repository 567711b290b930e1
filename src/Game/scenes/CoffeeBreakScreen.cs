/*
 * Builds the coffee-break panel in one pass and hands its parts to the components that run it.
 * Build makes the card with its cup, money icon, fill bar and rewarded button, then the tutorial
 * pages through BuildPage, and last the InterstitialCoffeeBreak that receives references to them
 * and is returned. The money icon, the rewarded button and both pages are switched off here,
 * leaving it to those components to show them. One slider is shared by the loading bar and the
 * panel.
 */
using System.Numerics;
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The coffee-break panel: a dimmed screen, a card with the coffee cup (or the money icon at the gift), the gift
/// text, the fill bar, the rewarded multiplier button and the two tutorial pages; and the app's interstitial
/// countdown.
/// </summary>
public static class CoffeeBreakScreen
{
    /// <summary>The rewarded button's text; {0} takes the multiplied gift.</summary>
    public const string RewardedButtonText = "+{0}";

    private static readonly Color Ink = new(0.12f, 0.05f, 0.3f, 0.9f);
    private static readonly Color Coffee = Color.FromHex("#7A4A2A");

    /// <summary>Builds the panel, hidden, over the whole <paramref name="canvas"/>.</summary>
    public static InterstitialCoffeeBreak Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The listener lives on a root object of its own, so hiding the panel does not switch it
        // off.
        new SceneObject("InterstitialListener").AddComponent<InterstitialListener>();

        var root = Stretch(canvas.Transform, "CoffeeBreakPanel");
        var dim = Stretch(root.Transform, "Dim").SceneObject;
        dim.AddComponent<Image>().Color = new Color(0.03f, 0.01f, 0.12f, 0.7f);

        var group = MainScene.Rect(root.Transform, "CoffeeBreakIcon", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(820f, 900f));
        var card = group.SceneObject.AddComponent<Image>();
        card.Shape = Shape.RoundedRect;
        card.CornerRadius = 70f;
        card.Color = Color.FromHex("#FFF6E8");
        var title = Text(group.Transform, "Title", new Vector2(0f, 350f), new Vector2(760f, 130f), 84f, Color.FromHex("#5A3FC0"));
        title.Text = LanguageInitializer.Translate("COFFEE BREAK");

        var cup = Rect(group.Transform, "CoffeeIcon", new Vector2(0f, 100f), new Vector2(300f, 300f)).SceneObject;
        Image(cup.Transform, "Steam1", new Vector2(-60f, 150f), new Vector2(26f, 90f), Shape.RoundedRect, Color.White.WithAlpha(0.8f));
        Image(cup.Transform, "Steam2", new Vector2(0f, 170f), new Vector2(26f, 110f), Shape.RoundedRect, Color.White.WithAlpha(0.8f));
        Image(cup.Transform, "Steam3", new Vector2(60f, 150f), new Vector2(26f, 90f), Shape.RoundedRect, Color.White.WithAlpha(0.8f));
        Image(cup.Transform, "Handle", new Vector2(120f, -10f), new Vector2(120f, 120f), Shape.Circle, Coffee);
        // The hole is just a disc in the card's colour laid over the handle, so a change of the
        // card's colour must be repeated here.
        Image(cup.Transform, "HandleHole", new Vector2(120f, -10f), new Vector2(64f, 64f), Shape.Circle, Color.FromHex("#FFF6E8"));
        Image(cup.Transform, "Cup", new Vector2(0f, -20f), new Vector2(240f, 220f), Shape.RoundedRect, Coffee).CornerRadius = 60f;
        Image(cup.Transform, "Coffee", new Vector2(0f, 80f), new Vector2(210f, 30f), Shape.RoundedRect, Color.FromHex("#3B2314")).CornerRadius = 15f;

        // The money icon takes the very place and size of the cup and starts hidden, so the two
        // can be swapped without moving anything else.
        var money = Rect(group.Transform, "MoneyIcon", new Vector2(0f, 100f), new Vector2(300f, 300f)).SceneObject;
        Image(money.Transform, "Coin", new Vector2(0f, 30f), new Vector2(220f, 220f), Shape.Coin, Color.FromHex("#FFD23F"));
        var moneyValue = Text(money.Transform, "MoneyValue", new Vector2(0f, -130f), new Vector2(600f, 110f), 80f, Color.White);
        money.SetActive(false);

        var gift = Text(group.Transform, "GiftText", new Vector2(0f, -150f), new Vector2(700f, 100f), 68f, Color.FromHex("#FFB63F"));

        var track = MainScene.Rect(group.Transform, "FillBar", new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(640f, 56f));
        Image(track.Transform, "Track", Vector2.Zero, new Vector2(640f, 56f), Shape.RoundedRect, Ink).CornerRadius = 28f;
        var fill = new SceneObject("Fill", track.Transform).AddComponent<RectTransform>();
        // Both anchors start at the left edge, so the bar begins empty. The -12 leaves a margin of
        // 6 on each side: the height is 56 - 12 = 44, which makes the radius of 22 a full half
        // circle, and with the right anchor at 1 the width is 640 - 12 = 628.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.SizeDelta = new Vector2(-12f, -12f);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Shape = Shape.RoundedRect;
        fillImage.CornerRadius = 22f;
        fillImage.Color = Color.FromHex("#3BD16F");
        fillImage.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        var bar = track.SceneObject.AddComponent<CoffeeBreakLoadingBar>();
        bar.loadingBarSlider = slider;

        // The button spans -445 to -315 and the card ends at -450, so there is no room to move it
        // lower or make it taller downwards.
        var rw = MainScene.Rect(group.Transform, "CoffeeBreakRWButton", new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(480f, 130f));
        var rwBack = rw.SceneObject.AddComponent<Image>();
        rwBack.Shape = Shape.RoundedRect;
        rwBack.CornerRadius = 65f;
        rwBack.Color = Color.FromHex("#FF9A1F");
        rw.SceneObject.AddComponent<Button>().TargetGraphic = rwBack;
        Image(rw.Transform, "Ad", new Vector2(-170f, 0f), new Vector2(84f, 58f), Shape.AdIcon, Ink);
        var rwText = Text(rw.Transform, "Info", new Vector2(40f, 0f), new Vector2(320f, 110f), 64f, Color.White);
        var rwButton = rw.SceneObject.AddComponent<CoffeeBreakRWButton>();
        rwButton.infoText = rwText;
        rwButton.infoContent = RewardedButtonText;
        rw.SceneObject.SetActive(false);

        // The tutorial component must exist before its pages, because their buttons bind to its
        // methods. It sits on the root, so the pages are siblings of the card and do not vanish
        // when the card is hidden.
        var tutorial = root.SceneObject.AddComponent<CoffeeBreakPanelTutorial>();
        tutorial.tutoPanels =
        [
            BuildPage(root.Transform, "TutorialPage0", "Now and then the game takes a short coffee break for an ad, and gives you coins for waiting.", ("TAP TO CONTINUE", Color.FromHex("#3BD16F"), tutorial.OnFirstPanelClicked)),
            BuildPage(root.Transform, "TutorialPage1", "Watch a video instead, and the gift is multiplied!", ("CONTINUE", Color.FromHex("#3BD16F"), tutorial.OnSecondPanelContinueButtonClicked), ("WATCH", Color.FromHex("#FF9A1F"), tutorial.PanelRWButtonClicked)),
        ];

        // The card's top edge is at 60 + 450 = 510, so the frame height of 540 puts the point 30
        // above it. Move it along if the card's place or height changes.
        var worldPoint = new SceneObject("CoffeeBreakCoinStart");
        // Just above the card, so the coins are seen from their start on their way to the counter.
        worldPoint.Transform.Position = MainScene.FrameToWorld(new Vector2(0f, 540f), 2f);

        // The references are assigned after the component is added, so code that runs on its
        // waking cannot count on them.
        var panel = root.SceneObject.AddComponent<InterstitialCoffeeBreak>();
        panel.coffeeBreakIconGO = group.SceneObject;
        panel.interstitialFillSlider = slider;
        panel.moneyIconGO = money;
        panel.coffeeIconGO = cup;
        panel.dimeBG = dim;
        panel.moneyValueText = moneyValue;
        panel.coffeeBreakGiftText = gift;
        panel.coffeeBreakRWButton = rwButton;
        panel.coffeeBreakPanelTutorial = tutorial;
        panel.moneyIconWorldPoint = worldPoint;

        // A function rather than a stored reference: the ad manager is looked up at each call, so
        // one created later is still found. A missing or destroyed manager counts as no
        // interstitial ready.
        panel.maxManager = () => AppLovinMAXManager.instance is { IsDestroyed: false } max && max.IsInterstitialReady;
        return panel;
    }

    /// <summary>
    /// Makes one hidden tutorial page with the card's own place and size, so that it covers the
    /// card. Buttons are stacked downwards in the order given.
    /// </summary>
    private static SceneObject BuildPage(Transform parent, string name, string text, params (string Label, Color Color, Action OnClick)[] buttons)
    {
        var page = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(820f, 900f));
        var back = page.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 70f;
        back.Color = Color.FromHex("#F4F1FF");
        var body = Text(page.Transform, "Text", new Vector2(0f, 120f), new Vector2(700f, 420f), 60f, Color.FromHex("#5A3FC0"));
        // The Text helper turns wrapping off, which suits titles; this paragraph needs it on.
        body.Wrap = true;
        body.ShrinkToFit = true;
        body.Text = LanguageInitializer.Translate(text);
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, color, onClick) = buttons[i];
            // Button centres go down by 170, at -200 and -370, leaving 30 between the 140-high
            // buttons. The second ends at -440, just inside the page's edge at -450, so a third
            // would fall outside. The object's name uses the untranslated label and stays the same
            // in every language.
            var rect = MainScene.Rect(page.Transform, label + "Button", new Vector2(0.5f, 0.5f), new Vector2(0f, -200f - (i * 170f)), new Vector2(560f, 140f));
            var image = rect.SceneObject.AddComponent<Image>();
            image.Shape = Shape.RoundedRect;
            image.CornerRadius = 70f;
            image.Color = color;
            var button = rect.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(onClick);
            Text(rect.Transform, "Label", Vector2.Zero, new Vector2(520f, 120f), 60f, Color.White).Text = LanguageInitializer.Translate(label);
        }

        page.SceneObject.SetActive(false);
        return page.SceneObject;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size) =>
        MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>
    /// Decorations let the pointer through, so the ad icon does not block the rewarded button
    /// beneath it.
    /// </summary>
    private static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Shape shape, Color color)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes a single-line label that shrinks to fit its box; the caller sets or translates the
    /// text.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = Rect(parent, name, position, size).SceneObject.AddComponent<Label>();
        label.RichTextEnabled = false;
        label.FontSize = fontSize;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        label.OutlineColor = Ink;
        // Only pure white text gets the dark outline; coloured text, such as the title or the
        // gift, is drawn without one.
        label.OutlineWidth = color == Color.White ? 3f : 0f;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Anchoring to the parent's opposite corners with no size difference keeps the rectangle as
    /// large as its parent, whatever the canvas size.
    /// </summary>
    private static RectTransform Stretch(Transform parent, string name)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
