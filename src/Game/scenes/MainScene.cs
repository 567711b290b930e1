using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// Scene 1, "Main", the game scene, built in creation order: camera and light, the pools, the saved record,
/// the play field's managers, then the interface with the money label and the play button (whose creation
/// wakes the managers registry and so the level).
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 1;

    public const string Name = GameManager.GameSceneName;

    /// <summary>
    /// Half the height of the field's view: from above the gate post down to the upgrade row, which lies under the
    /// top cube and the floor even when the column has sunk its deepest. The view has the interface's reference
    /// shape, and the camera fits it into every window both ways (the rest is backdrop).
    /// </summary>
    public const float ViewHalfHeight = 15.75f;

    /// <summary>Reference size of the interface canvas; the field's view has the same shape.</summary>
    public static readonly Vector2 CanvasSize = new(1080f, 1920f);

    /// <summary>Half the width of the field's view (from the reference shape).</summary>
    public static readonly float ViewHalfWidth = ViewHalfHeight * CanvasSize.X / CanvasSize.Y;

    /// <summary>
    /// The middle of the field's view: a little right of halfway between the tray's outer wall and the right wall,
    /// so the settings button finds room beside the right wall; the top edge lies just above the gate post.
    /// </summary>
    public static readonly Vector3 ViewCentre = new(-0.2f, 12.8f - ViewHalfHeight, 0f);

    /// <summary>
    /// The field's view in world units. The interface frame (a reference-sized rectangle in the middle of the safe
    /// area) always covers exactly this part of the world, so what the interface points at stays put.
    /// </summary>
    public static readonly Rect FieldView = new(ViewCentre.X - ViewHalfWidth, ViewCentre.Y - ViewHalfHeight, ViewHalfWidth * 2f, ViewHalfHeight * 2f);

    /// <summary>The scale of the interface's main pieces on a tablet.</summary>
    internal const float TabletScale = 0.85f;

    // Where the money counter sits in the frame, from its top centre, in canvas units.
    private const float MoneyBarY = -84f;
    private const float MoneyIconX = -118f;
    private static readonly Vector2 MoneyBarSize = new(360f, 112f);

    /// <summary>The play field's pools besides the grid's, and their start sizes; pools whose template is missing are left out.</summary>
    public static readonly (PoolType Type, string Template, int Size)[] Pools =
    [
        (PoolType.Ball, BallTemplate.Name, 30),
        (PoolType.DownCube, CubeTemplates.DownCube, 12),
        (PoolType.BreakedDownCube, CubeTemplates.BreakedDownCube, 3),
        (PoolType.FireDown, CubeTemplates.FireDown, 6),
        (PoolType.Chest, CubeTemplates.Chest, 2),
        (PoolType.Key, CubeTemplates.Key, 2),
        (PoolType.SpecialBall, CubeTemplates.SpecialBall, 2),
        (PoolType.GhostText, FeedbackTemplates.GhostText, 40),
    ];

    public static void Build(Platform.Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        var camera = BuildCamera();
        BuildPools(world);
        new SceneObject("GameDataController").AddComponent<GameDataController>().dataManager =
            VexlonManagers.Instance.DataManager ?? new DataManager();
        var moneyTarget = BuildPlayfieldManagers(camera);
        var (canvas, frame) = BuildCanvas(camera);
        var moneyLabel = BuildMoneyBar(frame, moneyTarget);
        var upgrades = UpgradeRow.Build(frame);
        var playButton = BuildPlayButton(frame);
        SettingsScreen.Build(frame);
        var chests = ChestScene.BuildWorld();
        GameScreen.Build(canvas, frame, camera, moneyLabel, playButton, () =>
        {
            ChestScene.BuildPanel(canvas, chests);
            CoffeeBreakScreen.Build(canvas);
        });
        var endPanels = world.FindFirst<GameEndPanel>()?.panels;
        TutorialScreen.Build(frame, upgrades, endPanels is { Length: > 1 } ? endPanels[(int)PanelType.GameFail] : null);
        FieldExtras.Build(camera);
        ConnectivityPanel.Build(frame);
        new SceneObject("ControllerFirebase").AddComponent<ControllerFirebase>();
        AdsSetup.Build(world);
        CrossPromoCard.Build(world);
    }

    private static Camera BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = ViewCentre + new Vector3(0f, 0f, 30f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ViewHalfHeight;
        camera.FarClip = 100f;
        camera.BackgroundColor = Color.FromHex("#4B3FBF");
        cameraObject.AddComponent<CameraFit>().View = FieldView;

        var lightObject = new SceneObject("Directional Light");
        lightObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.35f, -0.6f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = Color.FromHex("#FFF6E8");
        return camera;
    }

    private static void BuildPools(World world)
    {
        var manager = new SceneObject("PoolManager").AddComponent<PoolManager>();
        manager.pools.AddRange(PlayfieldTemplates.CreatePools(world));
        foreach (var (type, template, size) in Pools)
        {
            var found = world.Templates.Find(template);
            if (found != null)
            {
                manager.pools.Add(new Pool { type = type, prefab = found, size = size });
            }
        }
    }

    private static SceneObject BuildPlayfieldManagers(Camera camera)
    {
        new SceneObject("GridCreator").AddComponent<GridCreator>();
        var dragDrop = new SceneObject("DragDropController").AddComponent<DragDropController>();
        dragDrop.cam1 = camera;
        PlayfieldTemplates.BuildDragSurface(dragDrop.Transform, LevelTemplates.GridCentre);
        new SceneObject("BrickManager").AddComponent<BrickManager>();
        new SceneObject("MergeController").AddComponent<MergeController>();

        var balls = new SceneObject("BallManager");
        var manager = balls.AddComponent<BallManager>();
        manager.ballSpawnPoint = new SceneObject("BallSpawnPoint", balls.Transform);
        manager.ballSpawnPoint.Transform.Position = LevelTemplates.PipeTopPoint;
        manager.FallResetMoveSpeed = 0.3f;
        manager.FallTimeBetweenBalls = 0.12f;
        var total = new SceneObject("BallTotalLevel", balls.Transform);
        total.Transform.Position = new Vector3(-2.4f, LevelTemplates.TrayTop - 0.36f, 0.7f);
        manager.BallTotalLevel = total.AddComponent<TextMesh>();
        manager.BallTotalLevel.FontSize = 0.44f;
        manager.BallTotalLevel.Bold = true;
        manager.BallTotalLevel.Color = Color.FromHex("#5A3FC0");

        var money = new SceneObject("MoneyParticle").AddComponent<MoneyParticle>();
        money.BattleCamera = camera;
        var coin = World.Current!.Templates.Find(FeedbackTemplates.Coin);
        money.currencyParticles = [new CurrencyParticleStruct { currenyType = CurrencyType.Gold, particlePrefab = coin }];

        new SceneObject("ObjectManager").AddComponent<ObjectManager>().OrthoCamera = camera;

        // The place in the world under the money counter: coins fly there.
        return new SceneObject("MoneyTarget");
    }

    /// <summary>
    /// The interface canvas, scaled so its reference size fits the safe area, with the safe area's rectangle and in
    /// it the frame: a reference-sized rectangle over the field's view, which the interface is laid out in.
    /// </summary>
    private static (Canvas Canvas, RectTransform Frame) BuildCanvas(Camera camera)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();

        // The canvas's own rectangle first: the elements under it find it as their parent when they are made.
        _ = canvas.RectTransform;
        canvas.ReferenceResolution = CanvasSize;
        canvas.ScaleMode = CanvasScaleMode.FitInSafeArea;
        canvas.WorldCamera = camera;

        var safeArea = new SceneObject("SafeArea", canvas.Transform).AddComponent<RectTransform>();
        safeArea.AnchorMin = Vector2.Zero;
        safeArea.AnchorMax = Vector2.One;
        safeArea.SizeDelta = Vector2.Zero;
        safeArea.AnchoredPosition = Vector2.Zero;
        var controller = canvas.SceneObject.AddComponent<SafeAreaController>();
        controller.canvas = canvas;
        controller.safeAreaRect = safeArea;

        return (canvas, Rect(safeArea.Transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, CanvasSize));
    }

    /// <summary>
    /// Lays an element out by device class: phones keep it as built; a tablet, whose screen is large in the hand,
    /// shows it at <paramref name="tabletScale"/>.
    /// </summary>
    internal static ObjectSizeSetter ByDevice(RectTransform rect, float tabletScale)
    {
        var setter = rect.SceneObject.AddComponent<ObjectSizeSetter>();
        setter.sizeSetterType = SizeSetterType.UI;
        var built = new Vector3(rect.AnchoredPosition, rect.Transform.LocalPosition.Z);
        setter.lowPhonePos = built;
        setter.highPhonePos = built;
        setter.iPadPos = built;
        setter.iPadScale = new Vector3(tabletScale, tabletScale, 1f);
        return setter;
    }

    /// <summary>The world point under a point of the frame (canvas units from the frame's centre), at depth <paramref name="z"/>.</summary>
    public static Vector3 FrameToWorld(Vector2 framePoint, float z)
    {
        var unit = FieldView.Height / CanvasSize.Y;
        return new Vector3(ViewCentre.X + (framePoint.X * unit), ViewCentre.Y + (framePoint.Y * unit), z);
    }

    private static Label BuildMoneyBar(RectTransform frame, SceneObject moneyTarget)
    {
        var bar = Rect(frame.Transform, "MoneyBar", new Vector2(0.5f, 1f), new Vector2(0f, MoneyBarY), MoneyBarSize);
        ByDevice(bar, TabletScale);
        var back = bar.SceneObject.AddComponent<Image>();
        back.Shape = Shape.RoundedRect;
        back.CornerRadius = 56f;
        back.Color = new Color(0.08f, 0.05f, 0.25f, 0.45f);
        back.RaycastTarget = false;

        var icon = Rect(bar.Transform, "CoinIcon", new Vector2(0.5f, 0.5f), new Vector2(MoneyIconX, 0f), new Vector2(92f, 92f));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Shape = Shape.Coin;
        iconImage.Color = Color.FromHex("#FFD23F");
        iconImage.RaycastTarget = false;

        var text = Rect(bar.Transform, "MoneyText", new Vector2(0.5f, 0.5f), new Vector2(45f, 0f), new Vector2(230f, 100f));
        var label = text.SceneObject.AddComponent<Label>();

        // Plain text: the label changes with every hit, and markup would be parsed each time.
        label.RichTextEnabled = false;
        label.FontSize = 66f;

        // The count grows without bound: large values shrink into the box instead of running over the coin.
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.12f, 0.05f, 0.3f, 0.9f);
        label.OutlineWidth = 3f;
        label.RaycastTarget = false;

        // The coin icon's place in the world, for the flights: the frame always lies over the same part of the world.
        moneyTarget.Transform.Position = FrameToWorld(new Vector2(MoneyIconX, (CanvasSize.Y / 2f) + MoneyBarY), 2f);
        var status = frame.SceneObject.AddComponent<StatusBarFieldsController>();
        status.statusBarFields = [new StatusBarField { currencyType = CurrencyType.Gold, fieldTR = moneyTarget }];
        return label;
    }

    private static SceneObject BuildPlayButton(RectTransform frame)
    {
        var rect = UiFactory.Fill(frame.Transform, "PlayButton");
        rect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);

        var pill = Rect(rect.Transform, "Pill", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(620f, 170f));
        ByDevice(pill, TabletScale);
        var pillImage = pill.SceneObject.AddComponent<Image>();
        pillImage.Shape = Shape.RoundedRect;
        pillImage.CornerRadius = 85f;
        pillImage.Color = Color.FromHex("#3BD16F");
        pillImage.RaycastTarget = false;
        var icon = Rect(pill.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(96f, 96f));
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Shape = Shape.Play;
        iconImage.Color = Color.White;
        iconImage.RaycastTarget = false;

        var label = Rect(pill.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(45f, 0f), new Vector2(440f, 140f)).SceneObject.AddComponent<Label>();
        label.Text = LanguageInitializer.Translate("TAP TO PLAY");
        label.FontSize = 72f;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.05f, 0.3f, 0.12f, 0.9f);
        label.OutlineWidth = 3f;
        label.RaycastTarget = false;
        rect.SceneObject.AddComponent<PlayButton>();
        return rect.SceneObject;
    }

    /// <summary>A shape centred on <paramref name="parent"/> at <paramref name="at"/>; taps pass through it.</summary>
    internal static Image ShapeImage(Transform parent, string name, Vector2 at, Vector2 size, Shape shape, Color color)
    {
        var image = Rect(parent, name, new Vector2(0.5f, 0.5f), at, size).SceneObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rectangle under <paramref name="parent"/> anchored at one point, at a position and of a size in canvas units.</summary>
    internal static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.Rect(parent, name, anchor, position, size);
}
