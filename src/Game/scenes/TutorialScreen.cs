/*
 * Builds the tutorial's objects and hands them to a new TutorialManager through its fields;
 * nothing here decides when a piece is shown. World pieces (two hands, the marker, two texts) hang
 * under the manager, while the mask and instruction panels hang under the interface frame. The
 * glow and the buying hand go beside the brick button, so the upgrade buttons must exist before
 * Build runs. The hands share one animation recipe, whose curves find their targets by the child
 * names "Ring" and "Pointer".
 */
using System.Numerics;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Animation;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The tutorial's pieces: the hands (in the world for the slides, on the interface over the brick button), the
/// marker on the target slot, the world texts, the three instruction panels, the dimming mask behind the interface
/// and the glow around the brick button. Everything starts hidden; the manager shows each piece in its step.
/// </summary>
public static class TutorialScreen
{
    private static readonly Color PanelColour = new(0.1f, 0.05f, 0.28f, 0.85f);
    /// <summary>
    /// Shared by the marker ring and the glow behind the brick button, so both hints match;
    /// FocusPanel keeps its red, green and blue but sets its own alpha.
    /// </summary>
    private static readonly Color Glow = Color.FromHex("#FFE066");

    /// <summary>
    /// Throws on a null frame or upgrades, while a null failScreen is passed on as it is. The
    /// buttons are matched before anything else because the last two pieces are built around the
    /// brick button.
    /// </summary>
    public static TutorialManager Build(RectTransform frame, UpgradeSystemController upgrades, SceneObject? failScreen)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(upgrades);
        var manager = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        var root = manager.Transform;
        manager.FailScreen = failScreen;
        // Matches by upgrade type, not by position in the list: UpgradeRow skips a button whose
        // price asset does not load, which shifts the later ones. A type that is absent leaves its
        // field unset.
        foreach (var upgrade in upgrades.buttons)
        {
            switch (upgrade.upgradeButtonData.upgradeType)
            {
                case UpgradeType.BuyBall:
                    manager.BuyBallButton = ButtonOf(upgrade);
                    break;
                case UpgradeType.BuyBrick:
                    manager.BuyBrickButton = ButtonOf(upgrade);
                    break;
                case UpgradeType.BuyBallLevel:
                    manager.BuyLevelButton = ButtonOf(upgrade);
                    break;
            }
        }

        manager.SlideHand = WorldHand(root, "SlideHand", slide: true);
        var merge = WorldHand(root, "MergeHand", slide: false);
        manager.MergeHand = merge;
        manager.mergeHandMovement = merge.GetComponentInChildren<MergeHandMovement>();
        manager.CircleObject = Marker(root);
        manager.AddBrickText = WorldText(root, "AddBrickText", "Buy a brick!", new Vector2(0f, -430f));
        manager.MergeText = WorldText(root, "MergeText", "Merge them!", new Vector2(0f, 560f));

        var mask = UiFactory.Fill(frame.Transform, "TutorFocusMask");
        UiFactory.Shape(mask, Shape.Rect, new Color(0.05f, 0.02f, 0.15f, 0.55f));
        // Moved behind the frame's other children, so it dims what lies behind the interface and
        // leaves buttons and panels bright.
        mask.Transform.SetAsFirstSibling();
        mask.SceneObject.SetActive(false);
        manager.TutorFocusMask = mask.SceneObject;

        manager.SlideTutorPanel = Panel(frame, "SlideTutorPanel", "Drag the brick to the glowing slot");
        manager.BuyBrickTutorPanel = Panel(frame, "BuyBrickTutorPanel", "Tap the brick button to buy a brick");
        manager.MergeTutorPanel = Panel(frame, "MergeTutorPanel", "Drop a brick on its twin to merge them");

        // The Button component sits on the "Sprite" child, so its parent is the whole upgrade
        // object. Pieces added there are siblings of the sprite: the glow can lie behind it, and
        // the click animation does not scale them. Without a brick button, both TutorFocusPanel
        // and BuyHand stay unset.
        var brickButton = manager.BuyBrickButton?.Transform.Parent;
        if (brickButton != null)
        {
            manager.TutorFocusPanel = FocusPanel(brickButton, manager.BuyBrickButton!);
            manager.BuyHand = InterfaceHand(brickButton);
        }

        return manager;
    }

    /// <summary>
    /// UpgradeRow does not fill the button field when it builds a button, so the search through the
    /// children covers that case, even when the child is inactive.
    /// </summary>
    private static Button? ButtonOf(UpgradeButton upgrade) => upgrade.button ?? upgrade.GetComponentInChildren<Button>(includeInactive: true);

    /// <summary>The hands' animator: "IsClick" taps, "Hold" presses and holds, "ResetSlide" lets go.</summary>
    public static AnimatorController HandController()
    {
        // Curves address children by name, so renaming "Ring" or "Pointer" in WorldHand or
        // InterfaceHand would leave them without motion. X and Y get equal curves to keep the
        // shapes round.
        var tap = new AnimationClip("Tap") { Loop = true }
            .AddCurve("Ring", AnimatedProperty.LocalScaleX, Pulse())
            .AddCurve("Ring", AnimatedProperty.LocalScaleY, Pulse())
            .AddCurve("Pointer", AnimatedProperty.LocalScaleX, Press())
            .AddCurve("Pointer", AnimatedProperty.LocalScaleY, Press());
        // Both keys have the same value, so the pointer stays pressed at 0.85 for as long as the
        // state lasts; the ring has no curve here.
        var hold = new AnimationClip("Hold") { Loop = true }
            .AddCurve("Pointer", AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 0.85f, 1f, 0.85f))
            .AddCurve("Pointer", AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 0.85f, 1f, 0.85f));
        var controller = new AnimatorController()
            .AddParameter(MergeHandMovement.IsClickParameter, AnimatorParameterType.Bool)
            .AddParameter(MergeHandMovement.HoldParameter, AnimatorParameterType.Bool)
            .AddParameter(MergeHandMovement.ResetSlideParameter, AnimatorParameterType.Bool);
        controller.AddState("Idle");
        controller.AddState("Tap", tap);
        controller.AddState("Hold", hold);
        controller.AddTransition("Idle", "Tap").When(AnimatorConditionMode.If, MergeHandMovement.IsClickParameter);
        // Names no source state, so it is not tied to Idle or Tap. The ResetSlide condition stops
        // a bounce: with Hold and ResetSlide both true, the next transition leads to Idle, and
        // without this check Hold would be entered again at once.
        controller.AddTransition(null, "Hold").When(AnimatorConditionMode.If, MergeHandMovement.HoldParameter).When(AnimatorConditionMode.IfNot, MergeHandMovement.ResetSlideParameter);
        controller.AddTransition("Hold", "Idle").When(AnimatorConditionMode.If, MergeHandMovement.ResetSlideParameter);
        return controller;
    }

    /// <summary>
    /// Starts and ends at 0.6, so the loop has no jump. A world ring of size 1.3 swings between
    /// 0.78 and 1.625.
    /// </summary>
    private static KeyframeCurve Pulse() => new(new Keyframe(0f, 0.6f), new Keyframe(0.45f, 1.25f), new Keyframe(0.9f, 0.6f));

    /// <summary>
    /// Dips to 0.82 at 0.2 and is back at 0.45, just as the ring peaks. The last key only adds
    /// rest, so that this curve ends at 0.9 together with Pulse; keep the two ends equal.
    /// </summary>
    private static KeyframeCurve Press() => new(new Keyframe(0f, 1f), new Keyframe(0.2f, 0.82f), new Keyframe(0.45f, 1f), new Keyframe(0.9f, 1f));

    /// <summary>A pointer in the world: an arrow over a pulsing ring, tapping while it slides.</summary>
    private static SceneObject WorldHand(Transform parent, string name, bool slide)
    {
        var hand = new SceneObject(name, parent);
        var ring = new SceneObject("Ring", hand.Transform).AddComponent<SpriteRenderer>();
        ring.Shape = SpriteShape.Ring;
        ring.Size = new Vector2(1.3f, 1.3f);
        ring.Color = new Color(1f, 1f, 1f, 0.8f);
        // Sorting orders stack the world pieces: marker 49, ring 50, pointer 51, texts 52.
        ring.SortingOrder = 50;
        var pointer = new SceneObject("Pointer", hand.Transform).AddComponent<SpriteRenderer>();
        pointer.Shape = SpriteShape.Circle;
        pointer.Size = new Vector2(0.7f, 0.7f);
        pointer.Color = Color.White;
        pointer.SortingOrder = 51;
        var animator = hand.AddComponent<Animator>();
        animator.Controller = HandController();
        var movement = hand.AddComponent<MergeHandMovement>();
        movement.animator = animator;
        movement.ClickHand = true;
        // The only difference between the two world hands; both have ClickHand set.
        movement.SlideHand = slide;
        hand.SetActive(false);
        return hand;
    }

    private static SceneObject Marker(Transform parent)
    {
        var marker = new SceneObject("CircleObject", parent);
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.Shape = SpriteShape.Ring;
        ring.Size = new Vector2(1.9f, 1.9f);
        ring.Color = Glow;
        ring.SortingOrder = 49;
        marker.SetActive(false);
        return marker;
    }

    private static SceneObject WorldText(Transform parent, string name, string text, Vector2 framePoint)
    {
        var obj = new SceneObject(name, parent);
        // The point is given in interface frame units and converted to the world once, at build
        // time.
        obj.Transform.Position = MainScene.FrameToWorld(framePoint, 2f);
        var label = obj.AddComponent<TextMesh>();
        // The English wording is also what is looked up for translation, so rewording it in Build
        // changes the lookup.
        label.Text = LanguageInitializer.Translate(text);
        label.FontSize = 0.9f;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.1f, 0.05f, 0.28f, 1f);
        label.OutlineWidth = 0.08f;
        label.SortingOrder = 52;
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject Panel(RectTransform frame, string name, string text)
    {
        // All three panels take this same spot, 290 units below the frame's top edge, so they
        // would cover each other if shown together. The corner radius of 60 is half the height,
        // which gives round ends.
        var rect = UiFactory.Rect(frame.Transform, name, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(860f, 120f));
        UiFactory.Shape(rect, Shape.RoundedRect, PanelColour, 60f);
        UiFactory.Text(rect.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 110f), LanguageInitializer.Translate(text), 50f, Color.White);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A glow behind the brick button that closes in on it (its scale goes to 1).</summary>
    private static SceneObject FocusPanel(Transform brickButton, Button button)
    {
        // 44 more than the button in each direction: 320 by 250 becomes 364 by 294, a rim of 22
        // units on each side once the scale is 1. At the starting scale of 1.8 it measures about
        // 655 by 529.
        var rect = UiFactory.Rect(brickButton, "TutorFocusPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, UpgradeRow.ButtonSize + new Vector2(44f, 44f));
        var image = UiFactory.Shape(rect, Shape.RoundedRect, new Color(Glow.r, Glow.g, Glow.b, 0.85f), 64f);
        // Behind the button's shadow and sprite, so only the rim shows around them.
        rect.Transform.SetAsFirstSibling();
        rect.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        var focus = rect.SceneObject.AddComponent<TutorialFocusPanel>();
        focus.focusedAreaImage = image;
        focus.focusedAreaButton = button;
        // The whole upgrade object, whereas focusedAreaButton is the Button on its sprite child.
        focus.upgradeButton = brickButton.SceneObject;
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A tapping pointer over the brick button, on the interface.</summary>
    private static SceneObject InterfaceHand(Transform brickButton)
    {
        var hand = UiFactory.Rect(brickButton, "BuyHand", new Vector2(0.5f, 0.5f), new Vector2(70f, -40f), new Vector2(140f, 140f));
        var ring = UiFactory.Rect(hand.Transform, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        UiFactory.Shape(ring, Shape.Circle, new Color(1f, 1f, 1f, 0.45f));
        var pointer = UiFactory.Rect(hand.Transform, "Pointer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        UiFactory.Shape(pointer, Shape.Circle, Color.White);
        var animator = hand.SceneObject.AddComponent<Animator>();
        animator.Controller = HandController();
        // Runs on unscaled time, so the hand keeps tapping even when the time scale is zero; the
        // world hands keep the default mode.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var movement = hand.SceneObject.AddComponent<MergeHandMovement>();
        movement.animator = animator;
        movement.ClickHand = true;
        hand.SceneObject.SetActive(false);
        return hand.SceneObject;
    }
}
