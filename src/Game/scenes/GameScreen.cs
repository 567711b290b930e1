/*
 * Builds the scene objects around the field once and hands them to the components that run them,
 * keeping nothing but layout constants and colours itself. `Build` is called from
 * `MainScene.Build` after the camera, money bar and play button exist. The private helpers each
 * make one piece and return its label or root object, and `Build` stores those references in
 * `CanvasManager`, `GameEndPanel` and the boost components. Two orders matter: siblings are drawn
 * in the order they stand in, and a boost must be wired before the other boost reads its button.
 * Some parts are found again by child name, so the names given here are part of the contract.
 */
using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The game screen around the field: the level label, the fire-rate bar with the tap speed multiplier, the
/// boost buttons, the win and fail panels with their confetti, the toast, and the time-scale counter.
/// Drawn in creation order, so the end panels and the toast lie over the bars and buttons made before them.
/// </summary>
public static class GameScreen
{
    // Canvas units (1080 x 1920 reference), from the top centre unless said otherwise.
    private const float TopBarY = -84f;
    /// <summary>
    /// Shared by the track, its fill, the caption and the width of the sparks, so a change here
    /// resizes them together. Its height also feeds `FireBarY`, which adds half of it (18) to get
    /// from the bar's lower edge to its centre.
    /// </summary>
    private static readonly Vector2 FireBarSize = new(600f, 36f);

    // The fire-rate bar's centre above the frame's bottom edge: just over the upgrade row, under the top cube at
    // its deepest, and clear of the balls waiting in the tray.
    private static readonly float FireBarY = UpgradeRow.RowTop + 7f + (FireBarSize.Y / 2f);

    private static readonly Color Ink = new(0.12f, 0.05f, 0.3f, 0.9f);
    private static readonly Color Plate = new(0.08f, 0.05f, 0.25f, 0.45f);

    /// <summary>
    /// Builds the screen: its elements in <paramref name="frame"/> (the rectangle over the field), the end panels'
    /// dimmed backgrounds over the whole <paramref name="canvas"/>; the money label and the play button are the scene's own.
    /// </summary>
    /// <paramref name="overlays"/> builds the pop-up panels of other parts, drawn over the screen and under the toast.
    public static void Build(Canvas canvas, RectTransform frame, Camera camera, Label moneyLabel, SceneObject playButton, Action? overlays = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(frame);
        new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();
        // The pulse goes on the "Pill" child and not on the play button itself, whose rectangle
        // fills the frame. If no child has that name, `Breathe` gets null and does nothing.
        Breathe(playButton.Transform.Find("Pill")?.SceneObject, 1.06f, 0.7f);
        new SceneObject("ScreenDebugKeys").AddComponent<ScreenDebugKeys>();

        var manager = new SceneObject("CanvasManager", canvas.Transform).AddComponent<CanvasManager>();
        manager.levelText = BuildLevelLabel(frame);
        manager.moneyText = moneyLabel;
        // The label's parent is the whole money bar with its plate and coin, so the area covers
        // more than the number.
        manager.moneyArea = moneyLabel.Transform.Parent?.SceneObject;
        var fireBar = BuildFireRateBar(frame);
        // The two boost buttons are centred at 150 and -30, which is 180 apart; at 140 high they
        // leave a gap of 40 between them.
        var rainbowButton = BuildBoostButton(frame, "ActivateRewardedRainbowBallButton", 150f, Color.FromHex("#FF4FD8"), Color.FromHex("#4FE3FF"));
        var fireButton = BuildBoostButton(frame, "ActivateRewardedFireBallButton", -30f, Color.FromHex("#FF7A1F"), Color.FromHex("#FFD23F"));
        manager.ActivateRewardedRainbowBallButton = rainbowButton;
        manager.ActivateRewardedFireBallButton = fireButton;
        // The play button comes from the caller but joins the same list as the elements made here.
        // The level label and the money area are not in it.
        manager.effectedGameStop.AddRange([playButton, fireBar, manager.ActivateRewardedRainbowBallButton, manager.ActivateRewardedFireBallButton]);

        // The screen's own elements are made after the settings panel, yet lie under it and every other pop-up:
        // first in the frame, drawn before the rest of the interface.
        foreach (var element in new[] { fireButton, rainbowButton, fireBar, manager.levelText.Transform.Parent!.SceneObject })
        {
            // Each call puts its element in front of those moved before it in the sibling order,
            // so the array is listed backwards. The result is level bar, fire-rate bar, rainbow
            // button, fire button, which is the order they were created in.
            element.Transform.SetAsFirstSibling();
        }

        var rainbow = rainbowButton.AddComponent<RainbpwRewardedButton>();
        var fire = fireButton.AddComponent<FireRewardedButton>();
        // Both boosts are wired before the cross-links below, because those read `fire.button` and
        // `rainbow.button`, which `WireBoost` sets. Linking first would copy references that are
        // not filled in yet.
        WireBoost(rainbow, rainbowButton);
        WireBoost(fire, fireButton);
        rainbow.FireButton = fire.button;
        fire.SpecialButton = rainbow.button;
        manager.confettiOnGameWin = true;
        manager.confetti = BuildConfetti(camera);

        var end = new SceneObject("GameEndPanel", canvas.Transform).AddComponent<GameEndPanel>();
        // The order is fixed: win first, fail second. `MainScene.Build` finds this component and
        // picks the panel for the tutorial with `PanelType.GameFail` as the index, so a reordered
        // array would hand it the wrong panel.
        end.panels =
        [
            BuildEndPanel(canvas, "WinPanel", "LEVEL COMPLETE!", "NEXT", ButtonType.NextButton, Color.FromHex("#3BD16F"), Shape.Chest, Color.FromHex("#FFB63F"), 0.35f),
            BuildEndPanel(canvas, "FailPanel", "LEVEL FAILED", "RETRY", ButtonType.RetryButton, Color.FromHex("#FF8A3D"), Shape.Lock, Color.FromHex("#9AA3C7"), 0.62f),
        ];
        // May be null when there is nothing to add. `MainScene` uses it to make the chest panel
        // and the coffee break screen on the canvas after the end panels.
        overlays?.Invoke();
        // The toast's holder has to stay a direct child of the frame: `ConnectivityPanel.Build`
        // later looks for it there and moves it to the end of the frame's children, in front of
        // the lost-connection panel.
        BuildToast(frame);
    }

    /// <summary>
    /// Returns the label and not the pill; `Build` reaches the pill as the label's parent, so the
    /// label must stay directly under it. At 170 wide and centred on 265, the pill spans 180 to
    /// 350, inside the free gap.
    /// </summary>
    private static Label BuildLevelLabel(RectTransform frame)
    {
        // Between the tray's outer wall (up to 175 units from the frame's left) and the money bar (from 360).
        var pill = MainScene.Rect(frame.Transform, "LevelBar", new Vector2(0f, 1f), new Vector2(265f, TopBarY), new Vector2(170f, 100f));
        // Called once the pill has its position, because `ByDevice` copies the current one for
        // every device class. A tablet therefore changes only the scale.
        MainScene.ByDevice(pill, MainScene.TabletScale);
        var back = pill.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 50f;
        back.Color = Plate;
        back.RaycastTarget = false;
        var label = Text(pill.Transform, "LevelText", Vector2.Zero, new Vector2(150f, 90f), 60f);

        // High levels ("Lv.100") shrink into the pill.
        label.Wrap = false;
        label.ShrinkToFit = true;
        return label;
    }

    private static SceneObject BuildFireRateBar(RectTransform frame)
    {
        // Anchored to the frame's bottom centre, so `FireBarY` counts upward from the bottom edge.
        var track = MainScene.Rect(frame.Transform, "FireRateBar", new Vector2(0.5f, 0f), new Vector2(0f, FireBarY), FireBarSize);
        var back = track.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = FireBarSize.Y / 2f;

        // Opaque: the bar lies over the lower cubes, whose labels must not read through it.
        back.Color = Color.FromHex("#2A1D6E");
        back.RaycastTarget = false;

        // Ten units less each way leaves a rim of 5 around the fill: 590 x 26 inside 600 x 36. The
        // corner radius follows the smaller height, 26 / 2 = 13, to keep the ends round.
        var fillRect = MainScene.Rect(track.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, FireBarSize - new Vector2(10f, 10f));
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Shape = Shape.RoundedRect;
        fill.CornerRadius = (FireBarSize.Y - 10f) / 2f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Color = Color.FromHex("#FF8A1F");
        fill.RaycastTarget = false;

        // Made after the fill so that the text is drawn over it however full the bar is.
        var caption = Text(track.Transform, "Caption", Vector2.Zero, FireBarSize, 28f);
        caption.Text = LanguageInitializer.Translate("FIRE RATE");

        // The sparks fly in the world just in front of the field, under the bar's place on the screen.
        var sparks = new SceneObject("FireRateParticles");
        // `FrameToWorld` counts from the frame's centre, so the bottom edge is at -960. Adding
        // `FireBarY` reaches the bar's centre and half its height its top edge, where the sparks
        // start.
        sparks.Transform.Position = MainScene.FrameToWorld(new Vector2(0f, (-MainScene.CanvasSize.Y / 2f) + FireBarY + (FireBarSize.Y / 2f)), 2f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartColor = new MinMaxColor(Color.FromHex("#FFE14D"), Color.FromHex("#FF5A1F"));
        ps.SharedMaterial = Look.Glass("FireRateSparks", Color.White);
        ps.RateOverTime = 40f;
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        ps.StartSpeed = new MinMaxFloat(1f, 2.5f);
        ps.StartSize = new MinMaxFloat(0.1f, 0.22f);
        ps.Shape = ParticleShape.Box;
        // Converts the bar's width to world units at the scale `FrameToWorld` uses: 600 / 1920 x
        // 31.5 is about 9.84. The sparks then start along the full length of the bar.
        ps.ShapeBoxSize = new Vector3(FireBarSize.X / MainScene.CanvasSize.Y * MainScene.ViewHalfHeight * 2f, 0.1f, 0.1f);
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderShape = SpriteShape.Star;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        // A quarter turn that points the local Z axis up in the world. The box keeps its place,
        // since its width lies on the turning axis and its other two sides are equal.
        ps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

        var bar = track.SceneObject.AddComponent<FireRateBar>();
        bar.fillImage = fill;
        bar.fireRateParticles = [ps];
        // The same particle system is given to both the bar and the colour controller, so a
        // replacement must be set in both.
        sparks.AddComponent<ParticleColorController>().particleSystems.Add(ps);
        new SceneObject("GameSpeedManager").AddComponent<GameSpeedManager>().speedMultiplierBorder = new Vector2(1f, 2f);
        return track.SceneObject;
    }

    /// <summary>
    /// Builds one boost button, hidden, with its countdown hidden inside it. `WireBoost` later
    /// looks up "AddObj", "TimerObj", "TimerFill" and "TimerText" by these names, so a rename must
    /// be made in both methods.
    /// </summary>
    private static SceneObject BuildBoostButton(RectTransform frame, string name, float y, Color main, Color accent)
    {
        var rect = MainScene.Rect(frame.Transform, name, new Vector2(1f, 0.5f), new Vector2(-80f, y), new Vector2(140f, 140f));
        var back = rect.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 36f;
        back.Color = Color.White;
        // The plate behind is the one image here that keeps its default `RaycastTarget`; the parts
        // on top switch theirs off so that taps reach the button.
        rect.SceneObject.AddComponent<Button>();
        var glow = MainScene.ShapeImage(rect.Transform, "Glow", new Vector2(0f, 12f), new Vector2(100f, 100f), Shape.Circle, accent.WithAlpha(0.45f));
        Breathe(glow.SceneObject, 1.12f, 0.6f);
        var ball = MainScene.ShapeImage(rect.Transform, "Ball", new Vector2(0f, 12f), new Vector2(84f, 84f), Shape.Ball, main);
        // Sits just below the ball: the icon spans 5 to 39 above the button's lower edge, and the
        // ball, centred at 82 with a radius of 42, begins at 40.
        var ad = MainScene.Rect(rect.Transform, "AddObj", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(52f, 34f)).SceneObject.AddComponent<Image>();
        ad.Shape = Shape.AdIcon;
        ad.Color = Ink;
        ad.RaycastTarget = false;

        // The countdown over the button while the boost runs: a dark pie that drains and the seconds left.
        var timer = MainScene.Rect(rect.Transform, "TimerObj", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        var shade = timer.SceneObject.AddComponent<Image>();
        shade.Shape = Shape.RoundedRect;
        shade.CornerRadius = 36f;
        shade.Color = new Color(0.05f, 0.03f, 0.15f, 0.55f);
        shade.RaycastTarget = false;
        var pie = MainScene.Rect(timer.Transform, "TimerFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f)).SceneObject.AddComponent<Image>();
        pie.Shape = Shape.Circle;
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = 2;
        pie.FillAmount = 1f;
        pie.Color = accent.WithAlpha(0.7f);
        pie.RaycastTarget = false;
        var seconds = Text(timer.Transform, "TimerText", Vector2.Zero, new Vector2(140f, 80f), 56f);
        seconds.Text = "60";
        // The countdown has its own inactive flag besides the button's, so showing the button does
        // not show the countdown with it.
        timer.SceneObject.SetActive(false);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>
    /// Fills the boost's references from the children made in `BuildBoostButton`. A child that is
    /// not found leaves its field null without an error here. The fill and the text are searched
    /// under "TimerObj", not under the button, because they are its children.
    /// </summary>
    private static void WireBoost(RewardedBoostButton boost, SceneObject rect)
    {
        boost.button = rect.GetComponent<Button>();
        boost.AddObj = rect.Transform.Find("AddObj")?.SceneObject;
        boost.TimerObj = rect.Transform.Find("TimerObj")?.SceneObject;
        boost.TimerFillImage = boost.TimerObj?.Transform.Find("TimerFill")?.SceneObject.GetComponent<Image>();
        boost.TimerText = boost.TimerObj?.Transform.Find("TimerText")?.SceneObject.GetComponent<Label>();
    }

    /// <summary>
    /// Builds one end panel directly under the canvas, so its dim is not limited to the frame, and
    /// returns the root that holds dim and body. Only the looks, texts and `type` differ between
    /// winning and failing; the fail panel passes the darker dim, 0.62 against 0.35.
    /// </summary>
    private static SceneObject BuildEndPanel(Canvas canvas, string name, string title, string buttonText, ButtonType type, Color buttonColor, Shape icon, Color iconColor, float dimAlpha)
    {
        var root = UiFactory.Fill(canvas.Transform, name);
        var dim = UiFactory.Fill(root.Transform, "Dim");
        var dimImage = dim.SceneObject.AddComponent<Image>();
        dimImage.Color = new Color(0.03f, 0.01f, 0.12f, dimAlpha);

        var body = MainScene.Rect(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 820f));

        // Sized by device class once, by the pop-up when it is made; a size set again at the panel's first
        // frame would cut its pop short.
        var sizer = MainScene.ByDevice(body, MainScene.TabletScale);
        sizer.setOnStart = false;
        sizer.setWithDelay = false;
        var bodyImage = body.SceneObject.AddComponent<Image>();
        bodyImage.Shape = Shape.RoundedRect;
        bodyImage.CornerRadius = 70f;
        bodyImage.Color = Color.FromHex("#F4F1FF");
        // Hangs from the body's top edge: 180 high and centred 90 below it. That puts its centre
        // at 410 - 90 = 320 above the body's centre, the height the title below uses; moving one
        // means moving the other.
        var head = MainScene.Rect(body.Transform, "Head", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(860f, 180f)).SceneObject.AddComponent<Image>();
        head.Shape = Shape.RoundedRect;
        head.CornerRadius = 70f;
        head.Color = Color.FromHex("#5A3FC0");
        head.RaycastTarget = false;

        var titleLabel = Text(body.Transform, "Title", new Vector2(0f, 320f), new Vector2(800f, 120f), 76f);
        titleLabel.Text = LanguageInitializer.Translate(title);
        titleLabel.SceneObject.AddComponent<UIPunchScale>();

        // Made before the icon to lie behind it, and a sibling rather than its parent, so the
        // glow's scaling and the icon's rocking do not affect each other.
        var glow = MainScene.ShapeImage(body.Transform, "Glow", new Vector2(0f, 40f), new Vector2(300f, 300f), Shape.Circle, iconColor.WithAlpha(0.25f));
        var iconImage = MainScene.ShapeImage(body.Transform, "Icon", new Vector2(0f, 40f), new Vector2(220f, 220f), icon, iconColor);
        var rock = iconImage.SceneObject.AddComponent<TweenController>();
        rock.type = MovementType.Oscillation;
        rock.rotationAxis = RotationAxis.Z;
        rock.maxDegree = 8f;
        rock.tweenTime = 0.9f;
        rock.ease = Ease.InOutSine;
        Breathe(glow.SceneObject, 1.15f, 0.8f);

        // The object is named after the untranslated text, "NEXTButton" or "RETRYButton", so the
        // name is the same in every language. Only the label is translated.
        var button = MainScene.Rect(body.Transform, buttonText + "Button", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 150f));
        var buttonImage = button.SceneObject.AddComponent<Image>();
        buttonImage.Shape = Shape.RoundedRect;
        buttonImage.CornerRadius = 75f;
        buttonImage.Color = buttonColor;
        button.SceneObject.AddComponent<Button>();
        button.SceneObject.AddComponent<GameEndButtonController>().type = type;
        var buttonLabel = Text(button.Transform, "Label", Vector2.Zero, new Vector2(500f, 140f), 72f);
        buttonLabel.Text = LanguageInitializer.Translate(buttonText);

        // The pop-up gets the dim and the body as separate objects, so it can treat the background
        // differently from the panel that pops.
        var pop = root.SceneObject.AddComponent<UIPanelBase>();
        pop.dimeBG = dim.SceneObject;
        pop.panelGO = body.SceneObject;
        return root.SceneObject;
    }

    private static void Breathe(SceneObject? obj, float size, float seconds)
    {
        // Null is allowed because the play button's pill is looked up by name and may not be
        // there.
        if (obj == null)
        {
            return;
        }

        var breathe = obj.AddComponent<TweenController>();
        breathe.type = MovementType.Scale;
        breathe.scale = new Vector3(size, size, 1f);
        breathe.tweenTime = seconds;
        breathe.ease = Ease.InOutSine;
    }

    private static SceneObject BuildConfetti(Camera camera)
    {
        var obj = new SceneObject("Confetti");
        // Just above the visible field: with the camera at `ViewCentre`, the top edge is at 12.8
        // and the confetti starts one unit higher, at 13.8.
        obj.Transform.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y + MainScene.ViewHalfHeight + 1f, 6f);
        ConfettiSystem(obj.Transform, "Papers", Color.FromHex("#FF3D7F"), Color.FromHex("#3DDCFF"), SpriteShape.Square, 0.16f, 0.3f, 160);
        ConfettiSystem(obj.Transform, "Stars", Color.FromHex("#FFE14D"), Color.FromHex("#FF9A1F"), SpriteShape.Star, 0.3f, 0.5f, 60);
        // Left inactive so the one-time bursts are not spent while the scene is being built.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Makes one kind of paper that falls once, in two bursts and with no steady flow. For a
    /// `count` of 160 the bursts give 160 and 80 pieces, 240 in all, which stays under the limit of
    /// 320.
    /// </summary>
    private static void ConfettiSystem(Transform parent, string name, Color a, Color b, SpriteShape shape, float minSize, float maxSize, int count)
    {
        var ps = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        ps.StartColor = new MinMaxColor(a, b);
        ps.SharedMaterial = Look.Glass("Confetti" + name, Color.White);
        ps.Loop = false;
        ps.Duration = 4f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.Bursts.Add(new ParticleBurst(0.7f, count / 2));
        ps.StartLifetime = new MinMaxFloat(2.5f, 4f);
        ps.StartSpeed = new MinMaxFloat(1f, 4f);
        ps.StartSize = new MinMaxFloat(minSize, maxSize);
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(14f, 0.5f, 0.5f);
        ps.RandomizeDirection = 0.6f;
        ps.GravityModifier = 0.35f;
        ps.MaxParticles = count * 2;
        ps.RenderShape = shape;
        ps.SimulationSpace = SimulationSpace.World;
        // The opposite quarter turn to the fire-rate sparks: the local Z axis points down, into
        // the view.
        ps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }

    private static void BuildToast(RectTransform frame)
    {
        // The holder has no size and stays active with the `ToastMessage` component on it; only
        // the body under it is hidden and shown.
        var holder = MainScene.Rect(frame.Transform, "ToastMessage", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var toast = holder.SceneObject.AddComponent<ToastMessage>();
        var body = MainScene.Rect(holder.Transform, "Toast", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(760f, 130f));
        var back = body.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 65f;
        back.Color = new Color(0.1f, 0.06f, 0.28f, 0.92f);
        back.RaycastTarget = false;
        var text = Text(body.Transform, "Text", Vector2.Zero, new Vector2(720f, 120f), 56f);
        body.SceneObject.SetActive(false);
        toast.toastMessageGO = body.SceneObject;
        toast.toastMessageText = text;
    }

    /// <summary>
    /// Common style for this screen's labels: centred on the parent, with `position` as the offset
    /// from its centre. Taps pass through, so a label over a button does not block it. The text
    /// itself is left to the caller, and markup in it is shown as plain characters.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var label = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Label>();
        label.RichTextEnabled = false;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineColor = Ink;
        label.OutlineWidth = 3f;
        label.RaycastTarget = false;
        return label;
    }
}
