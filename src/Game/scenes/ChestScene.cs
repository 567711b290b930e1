/*
 * Builds the chest scene's objects in code and wires them to the components that run them, keeping
 * no running state of its own. BuildWorld makes the controller and the points in the world;
 * BuildPanel needs such a controller and fills in its panel references. BuildPanel first calls
 * BuildChest for three chests sharing one place, then BuildButton for two buttons on each, since
 * the buttons are children of the chests. Chest, panel and scene root are each left inactive, so
 * all three levels must be switched on before a chest is seen. ChestAnimation supplies the clip,
 * which finds its targets by object name.
 */
using System.Numerics;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Animation;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The chest scene: the resting places of flown chests and keys above the field, and the reward panel with its
/// three chests (special balls, fire balls, coins), each with its opening animation and its two reward buttons.
/// </summary>
public static class ChestScene
{
    /// <summary>The trigger-free default state every chest plays when the panel shows it.</summary>
    public const string OpenState = "Open";

    /// <summary>
    /// Serves both ChestFlyStop and the manager's SpecialItemSlot, so a change here moves the two
    /// together.
    /// </summary>
    private static readonly Vector3 ChestRest = new(4.35f, 9.4f, 3f);

    private static readonly Color Ink = new(0.12f, 0.05f, 0.3f, 0.9f);
    private static readonly Color Wood = Color.FromHex("#B5651D");
    private static readonly Color Gold = Color.FromHex("#FFD23F");

    /// <summary>Builds the world side: the scene controller, the cube's release point and the two resting places.</summary>
    public static ChestOpenSceneController BuildWorld()
    {
        var root = new SceneObject("ChestOpenSceneController");
        var controller = root.AddComponent<ChestOpenSceneController>();
        // Needs a current world: the "!" only silences the compiler, so without one this line
        // throws a NullReferenceException.
        var templates = World.Current!.Templates;
        controller.ChestFlyingTemplate = templates.Find(CubeTemplates.ChestFlying);
        controller.KeyFlyingTemplate = templates.Find(CubeTemplates.KeyFlying);
        controller.FlyStartPoint = Point(root.Transform, "FlyStartPoint", new Vector3(0f, -5.1f, 2f));
        // The chest rests on the lid between the gate post and the right wall, under the opened gate arm.
        controller.ChestFlyStop = Point(root.Transform, "ChestFlyStop", ChestRest);
        controller.KeyFlyStop = Point(root.Transform, "KeyFlyStop", new Vector3(2.35f, 10.3f, 3.6f));
        // The manager gets a root object of its own, so it is not part of the hierarchy under the
        // returned controller.
        var manager = new SceneObject("SpecialItemChestKeyManager").AddComponent<SpecialItemChestKeyManager>();
        manager.SpecialItemSlot = Point(manager.Transform, "SpecialItemSlot", ChestRest);
        return controller;
    }

    /// <summary>Builds the reward panel over the whole <paramref name="canvas"/>, hidden, and hands it to the controller.</summary>
    public static void BuildPanel(Canvas canvas, ChestOpenSceneController controller)
    {
        // Both arguments are checked before any object is made, so a null leaves no half-built
        // panel on the canvas.
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(controller);
        var sceneRoot = Stretch(canvas.Transform, "ChestOpenScene");
        // The dim is a sibling of the panel, not its parent: switching off the panel alone leaves
        // the screen dimmed, switching off the scene root clears both.
        var dim = Stretch(sceneRoot.Transform, "Dim").SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.03f, 0.01f, 0.12f, 0.62f);

        var panelRoot = Stretch(sceneRoot.Transform, "ChestOpenPanel");
        var panel = panelRoot.SceneObject.AddComponent<ChestOpenPanelController>();
        var body = MainScene.Rect(panelRoot.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(880f, 1080f));
        MainScene.ByDevice(body, MainScene.TabletScale);
        var back = body.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 70f;
        back.Color = Color.FromHex("#F4F1FF");
        var head = MainScene.Rect(body.Transform, "Head", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(880f, 180f)).SceneObject.AddComponent<Image>();
        head.Shape = Shape.RoundedRect;
        head.CornerRadius = 70f;
        head.Color = Color.FromHex("#5A3FC0");
        head.RaycastTarget = false;
        body.SceneObject.AddComponent<ChestOpenController>();

        var ballReward = Color.FromHex("#FF4FD8");
        var fireReward = Color.FromHex("#FF7A1F");
        // Each chest fills the whole card and starts inactive, so they can lie in one place as
        // long as one is shown at a time. The coin chest gets no reward object; its amounts stand
        // on its buttons.
        panel.BallChest = BuildChest(body.Transform, "BallChest", "SPECIAL BALLS!", ballReward, withReward: true, fire: false);
        panel.FireBallChest = BuildChest(body.Transform, "FireBallChest", "FIRE BALLS!", fireReward, withReward: true, fire: true);
        panel.CoinChest = BuildChest(body.Transform, "CoinChest", "COINS!", Gold, withReward: false, fire: false);

        // The free button only has its click bound, while the x3 button is also stored in the
        // panel, which can then reach it later.
        BuildButton(panel.BallChest.Transform, "FreeBallButton", -200f, Color.FromHex("#3BD16F"), "x1", Shape.Ball, ballReward, ad: false).OnClick.AddListener(panel.GetFreeBall);
        panel.ThreeSpecialBallButton = BuildButton(panel.BallChest.Transform, "ThreeSpecialBallButton", 200f, Color.FromHex("#FF9A1F"), "x3", Shape.Ball, ballReward, ad: true);
        panel.ThreeSpecialBallButton.OnClick.AddListener(panel.GetFreeThreeBall);
        BuildButton(panel.FireBallChest.Transform, "FreeFireBallButton", -200f, Color.FromHex("#3BD16F"), "x1", Shape.Ball, fireReward, ad: false).OnClick.AddListener(panel.GetFreeFireBall);
        panel.ThreeFireBallButton = BuildButton(panel.FireBallChest.Transform, "ThreeFireBallButton", 200f, Color.FromHex("#FF9A1F"), "x3", Shape.Ball, fireReward, ad: true);
        panel.ThreeFireBallButton.OnClick.AddListener(panel.GetFreeThreeFireBall);
        var coin = BuildButton(panel.CoinChest.Transform, "FreeCoinButton", -200f, Color.FromHex("#3BD16F"), "0", Shape.Coin, Gold, ad: false);
        coin.OnClick.AddListener(panel.GetFreeCoin);
        // The search must include inactive objects, because BuildChest has already switched the
        // chest group off. It relies on BuildButton making a single Label per button; a second one
        // could be found in its place.
        panel.MoneyText = coin.GetComponentInChildren<Label>(includeInactive: true);
        var threeCoin = BuildButton(panel.CoinChest.Transform, "ThreeXCoinButton", 200f, Color.FromHex("#FF9A1F"), "0", Shape.Coin, Gold, ad: false);
        threeCoin.OnClick.AddListener(panel.GetFreeThreeXCoin);
        panel.ThreeXMoneyText = threeCoin.GetComponentInChildren<Label>(includeInactive: true);

        // Both levels are switched off, so activating the scene root alone shows the dim without
        // the panel.
        panelRoot.SceneObject.SetActive(false);
        sceneRoot.SceneObject.SetActive(false);
        controller.chestOpenScene = sceneRoot.SceneObject;
        controller.chestOpenPanelController = panel;
    }

    /// <summary>
    /// The clip every chest plays on being shown: its glow off at once, the cover swings open from 0.35 s to
    /// 0.95 s (past the 65 degrees that raise the reward), the glow and sparkles come on at 0.8 s.
    /// </summary>
    public static AnimatorController ChestAnimation()
    {
        // Paths are relative to Model, which carries the animator: "Cover" is its child and "" is
        // Model itself, so renaming the cover in BuildChest would cut it off from its curves. The
        // lift starts at 60, the height BuildChest gives the cover, and at 0.8 s has reached 60 +
        // 30 × 0.45 / 0.6 = 82.5. The two scale curves make a short squash: at 0.3 s the chest is
        // 1.08 wide and 0.95 high, and both settle at 1 by 0.45 s.
        var clip = new AnimationClip("ChestOpen")
            .AddCurve("Cover", AnimatedProperty.LocalEulerX, new KeyframeCurve(new Keyframe(0.35f, 0f, 0f, 60f), new Keyframe(0.95f, 80f, 200f, 0f)))
            .AddCurve("Cover", AnimatedProperty.LocalPositionY, KeyframeCurve.Linear(0.35f, 60f, 0.95f, 90f))
            .AddCurve("", AnimatedProperty.LocalScaleX, new KeyframeCurve(new Keyframe(0f, 0.6f, 0f, 0f), new Keyframe(0.3f, 1.08f), new Keyframe(0.45f, 1f)))
            .AddCurve("", AnimatedProperty.LocalScaleY, new KeyframeCurve(new Keyframe(0f, 0.6f, 0f, 0f), new Keyframe(0.3f, 0.95f), new Keyframe(0.45f, 1f)))
            .AddEvent(0f, ChestAnimController.CloseChestEvent)
            .AddEvent(0.8f, ChestAnimController.OpenChestEvent);
        // Each call makes a new controller and clip, so the chests do not share one.
        var controller = new AnimatorController();
        controller.AddState(OpenState, clip);
        return controller;
    }

    /// <summary>
    /// Returns the chest's group, switched off. The title hangs on the group and everything else
    /// under Model, so the clip's scaling squashes the chest but not its title.
    /// </summary>
    private static SceneObject BuildChest(Transform parent, string name, string title, Color rewardColor, bool withReward, bool fire)
    {
        var group = Stretch(parent, name).SceneObject;
        var label = Text(group.Transform, "Title", new Vector2(0f, 450f), new Vector2(820f, 140f), 80f);
        label.Text = LanguageInitializer.Translate(title);

        var holder = MainScene.Rect(group.Transform, "Chest", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(10f, 10f));
        var model = MainScene.Rect(holder.Transform, "Model", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));

        var rays = Image(model.Transform, "Rays", new Vector2(0f, 60f), new Vector2(640f, 640f), Shape.Star, rewardColor.WithAlpha(0.35f));
        Spin(rays.SceneObject);
        var lightHolder = MainScene.Rect(model.Transform, "LightHolder", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(1f, 1f));
        // This scale multiplies with the light's own below: the width is 420 × 100 × 0.0056513767,
        // about 237, the height 420 × 100 × 0.01 = 420, and the offset of 1.7 becomes 170.
        // Changing the holder alone therefore both resizes and moves the light.
        lightHolder.Transform.LocalScale = new Vector3(100f, 100f, 1f);
        var light = Image(lightHolder.Transform, "Light", new Vector2(0f, 1.7f), new Vector2(420f, 420f), Shape.Circle, Color.FromHex("#FFF3A0"));
        light.Transform.LocalScale = new Vector3(0.0056513767f, 0.01f, 0.01f);

        Image(model.Transform, "Body", new Vector2(0f, -60f), new Vector2(360f, 220f), Shape.RoundedRect, Wood).CornerRadius = 30f;
        Image(model.Transform, "Band", new Vector2(0f, -60f), new Vector2(60f, 220f), Shape.Rect, Gold);
        var cover = MainScene.Rect(model.Transform, "Cover", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(380f, 130f));
        // The pivot on the lower edge is the hinge: the clip's X rotation swings the cover about
        // that edge instead of its middle.
        cover.Pivot = new Vector2(0.5f, 0f);
        var coverImage = cover.SceneObject.AddComponent<Image>();
        coverImage.Shape = Shape.RoundedRect;
        coverImage.CornerRadius = 40f;
        coverImage.Color = Color.FromHex("#C97A2E");
        coverImage.RaycastTarget = false;
        Image(cover.Transform, "CoverBand", new Vector2(0f, 65f), new Vector2(60f, 130f), Shape.Rect, Gold);
        Image(model.Transform, "Lock", new Vector2(0f, 40f), new Vector2(70f, 80f), Shape.Lock, Gold);

        var sparkles = new SceneObject("Sparkles", model.Transform);
        sparkles.AddComponent<RectTransform>();
        for (var i = 0; i < 6; i++)
        {
            // The six stars stand 60 degrees apart on an ellipse with half-axes 260 and 200,
            // centred 90 above the model's middle. For i = 1 the place is (130, about 263).
            var angle = i * MathF.PI / 3f;
            var star = Image(sparkles.Transform, "Star" + i, new Vector2(MathF.Cos(angle) * 260f, 90f + (MathF.Sin(angle) * 200f)), new Vector2(60f, 60f), Shape.Star, Color.White);
            // Each star takes 0.07 s longer than the one before, from 0.3 s to 0.65 s, so they do
            // not pulse in step.
            Pulse(star.SceneObject, 1.3f, 0.3f + (0.07f * i));
        }

        var anim = model.SceneObject.AddComponent<ChestAnimController>();
        // LightGO takes the rays, not the image named Light; that one goes to the reward animation
        // further down.
        anim.LightGO = rays.SceneObject;
        anim.ParticleGO = sparkles;
        // Called only after both objects are assigned, so the chest starts closed before the clip
        // has played.
        anim.CloseChest();

        if (withReward)
        {
            var rewardHolder = MainScene.Rect(model.Transform, "RewardHolder", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1f, 1f));
            // The large scale cancels against the small one on the ball: 4 × 10000 × 0.003 gives a
            // ball 120 across, and its offset of -0.0223 becomes -223. Keep the two scales and the
            // offset in step when changing any of them.
            rewardHolder.Transform.LocalScale = new Vector3(10000f, 10000f, 1f);
            var ball = Image(rewardHolder.Transform, "Reward", new Vector2(0f, -0.0223f), new Vector2(4f, 4f), Shape.Ball, rewardColor);
            ball.Transform.LocalScale = new Vector3(0.003f);
            ball.SceneObject.SetActive(false);
            // The two kinds differ only in the component added; both are set up through their
            // common base type, so the same five references serve either.
            CoverRewardAnimation rewardAnim = fire
                ? model.SceneObject.AddComponent<FireBalLChestAnimController>()
                : model.SceneObject.AddComponent<BallChestAnimControlelr>();
            rewardAnim.Light = light.SceneObject;
            rewardAnim.reward = ball.SceneObject;
            rewardAnim.chest = model.SceneObject;
            rewardAnim.Cover = cover.SceneObject;
            var sound = model.SceneObject.AddComponent<Platform.Audio.AudioSource>();
            // Disabled and not playing on awake, the source stays silent when the chest is merely
            // shown; the reward animation receives it to use at its own moment.
            sound.Enabled = false;
            sound.PlayOnAwake = false;
            sound.Clip = World.Current!.GetSystem<Platform.Audio.AudioClipLibrary>().Find(SoundSet.PanelOpen);
            rewardAnim.audioSource = sound;
        }

        // The animator belongs on Model, beside the ChestAnimController whose event names the clip
        // carries and directly above the cover it moves.
        var animator = model.SceneObject.AddComponent<Animator>();
        animator.Controller = ChestAnimation();
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Places a button 150 above the parent's bottom centre, shifted by x. At -200 and 200 the
    /// 360-wide buttons span -380 to -20 and 20 to 380, leaving 40 between them. The ad flag
    /// changes only the look; what a click does is up to the listener the caller adds.
    /// </summary>
    private static Button BuildButton(Transform parent, string name, float x, Color color, string text, Shape icon, Color iconColor, bool ad)
    {
        var rect = MainScene.Rect(parent, name, new Vector2(0.5f, 0f), new Vector2(x, 150f), new Vector2(360f, 170f));
        var back = rect.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 60f;
        back.Color = color;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        Image(rect.Transform, "Icon", new Vector2(-110f, 0f), new Vector2(96f, 96f), icon, iconColor);
        // With an ad icon the label narrows from 220 to 140 and moves left, from 40 to 10, to
        // leave the right end free for the icon.
        var label = Text(rect.Transform, "Label", new Vector2(ad ? 10f : 40f, 0f), new Vector2(ad ? 140f : 220f, 140f), 68f);
        label.Text = text;
        if (ad)
        {
            Image(rect.Transform, "Ad", new Vector2(110f, 0f), new Vector2(80f, 56f), Shape.AdIcon, Ink);
        }

        return button;
    }

    /// <summary>
    /// The position is set in world space after parenting, so the point lands there wherever its
    /// parent stands.
    /// </summary>
    private static SceneObject Point(Transform parent, string name, Vector3 position)
    {
        var point = new SceneObject(name, parent);
        point.Transform.Position = position;
        return point;
    }

    /// <summary>
    /// Makes a centre-anchored decoration that ignores the pointer, so an icon lying on a button
    /// does not take the click from it.
    /// </summary>
    private static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Shape shape, Color color)
    {
        var image = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Long translations shrink to fit on one line instead of wrapping, and markup in the text is
    /// shown as plain characters. The text itself is left to the caller, who translates it where
    /// needed.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var label = MainScene.Rect(parent, name, new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Label>();
        label.RichTextEnabled = false;
        label.FontSize = fontSize;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineColor = Ink;
        label.OutlineWidth = 4f;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Rocks the object about Z with a limit of 20 degrees rather than turning it full circle.
    /// </summary>
    private static void Spin(SceneObject obj)
    {
        var spin = obj.AddComponent<TweenController>();
        spin.type = MovementType.Oscillation;
        spin.rotationAxis = RotationAxis.Z;
        spin.maxDegree = 20f;
        spin.tweenTime = 2f;
        spin.ease = Ease.InOutSine;
    }

    /// <summary>
    /// Scales X and Y to the given size and keeps Z at 1, as suits a flat image.
    /// </summary>
    private static void Pulse(SceneObject obj, float size, float seconds)
    {
        var pulse = obj.AddComponent<TweenController>();
        pulse.type = MovementType.Scale;
        pulse.scale = new Vector3(size, size, 1f);
        pulse.tweenTime = seconds;
        pulse.ease = Ease.InOutSine;
    }

    /// <summary>
    /// With anchors at opposite corners and no size difference, the rectangle takes its parent's
    /// size and follows it when that changes.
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
