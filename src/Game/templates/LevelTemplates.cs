using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The level templates the level assets name. Each root carries the level's <see cref="LevelController"/> and
/// the whole field around it: walls, the tray of the up area with its stop and gate, the drop point, the
/// return pipe whose moving end carries the floor and its markers, and the cube column under the floor.
/// Balls and bricks live in the z = 0 plane; the grid of slots sits in the 10 x 20 area around the grid
/// parent, whose lowest rows lie behind the column until it sinks.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The template names, level 1 first.</summary>
    public static readonly string[] Names = ["Level1", "Level2", "Level3"];

    /// <summary>The asset of the cubes that carry items.</summary>
    public const string SpecialCubesAsset = "SpecialCubes";

    /// <summary>Inner faces of the field's side walls.</summary>
    public const float FieldHalfWidth = 5.3f;

    /// <summary>Centre line of the return pipe.</summary>
    public const float PipeX = -5.75f;

    /// <summary>Top of the tray floor; waiting balls rest on it.</summary>
    public const float TrayTop = 8.95f;

    /// <summary>Top of the gate at the tray's right end: above a full tray, so no waiting ball rolls past it.</summary>
    public const float GateTop = 11.2f;

    /// <summary>Right end of the tray floor.</summary>
    public const float TrayEnd = 2.95f;

    /// <summary>Top face of the top cube before the column sinks.</summary>
    public static readonly float FloorTop = -DownCubesManager.TopOffset + (CubeTemplates.CubeSize.Y / 2f);

    /// <summary>Breaks in one cycle of the pipe: the floor sinks one step with each break and comes back with the last.</summary>
    public const int CycleBoxNum = 5;

    /// <summary>Top face of the top cube when the column has sunk its deepest, one break before it comes back.</summary>
    public static readonly float DeepestFloorTop = FloorTop - ((CycleBoxNum - 1) * BallPipeController.StepDown);

    /// <summary>Height of a resting ball's centre on the floor.</summary>
    public static readonly float FloorBallY = FloorTop + BallTemplate.Radius;

    /// <summary>Underside of the tray floor: the ceiling of the brick field.</summary>
    public const float TrayUnderside = TrayTop - TrayThickness;

    /// <summary>
    /// The drop point's centre: under the tray, a little right of the grid's middle, so that a volley scatters over
    /// the whole width. It stands in front of the field (z &gt; 0), so a ball carried there from the tray passes in
    /// front of the tray's rim; the fall starts in the z = 0 plane.
    /// </summary>
    public static readonly Vector3 FreeFallPoint = new(0.2f, 7.6f, 4f);

    /// <summary>
    /// How far the drop point sweeps to either side of <see cref="FreeFallPoint"/>: the balls of a volley leave
    /// from across the middle half of the field, and even the top row's outer bricks are met in every few volleys.
    /// </summary>
    public const float DropSweepAmplitude = 2.5f;

    /// <summary>Seconds of one sweep there and back; not a multiple of the gap between two balls of a volley.</summary>
    public const float DropSweepPeriod = 3.1f;

    /// <summary>The pipe's top: a ball there sits on the tray floor at its left end.</summary>
    public static readonly Vector3 PipeTopPoint = new(PipeX, TrayTop + BallTemplate.Radius, 0f);

    /// <summary>
    /// Centre of the grid's 10 x 20 area, as far as the pointer's drag surface needs it. Each level sets its own
    /// height: low enough that a ball fits between the top row and the tray, high enough that the row above the
    /// floor takes bricks.
    /// </summary>
    public static readonly Vector3 GridCentre = new(-0.3f, -0.4f, 0f);

    /// <summary>World length of the pipe's middle at y scale 1: one break's stretch (0.1703) covers one cube step.</summary>
    public const float MiddleUnitLength = BallPipeController.StepDown / BallPipeController.StretchStep;

    // Lengths of the colliders' far sides: thick enough that no ball passes through within one physics step.
    private const float WallThickness = 1f;
    private const float TrayThickness = 0.7f;
    // The floor jumps back up the whole sunk depth (four steps, about 5) within a few physics steps when the column
    // resets; a ball lying on it then sits that deep inside it, and is pushed out of the nearer face. Deeper than
    // twice the jump, the nearer face is always the top one, so such a ball rises back onto the floor.
    private const float FloorThickness = 12f;
    // The right wall ends level with the tray's outer wall, under the top of the view, so a window taller than the
    // view shows no wall sticking up; it runs on far below, past the view's bottom on every window shape.
    private const float FieldBottom = -40f;
    private const float FieldTop = GateTop + 0.4f;

    // Top of the unseen hopper above the tray: room for about two thousand waiting balls between its walls.
    private const float HopperTop = TrayTop + 80f;
    private const float HopperThickness = 3f;

    private static readonly LevelTheme[] Themes =
    [
        new("Level1", 6, 11, 0.4f, 0.25f, -0.4f, PoolType.Brick,
            [4, 8, 14, 25, 45, 80, 140, 240, 400],
            Color.FromHex("#5B6CF9"), Color.FromHex("#9D4EDD"), Color.FromHex("#EDF2FF"),
            [Color.FromHex("#FF5D73"), Color.FromHex("#FF9F1C"), Color.FromHex("#FFD23F"), Color.FromHex("#3BD16F"), Color.FromHex("#2EC4F1"), Color.FromHex("#7B6CF6"), Color.FromHex("#F15BB5")]),
        new("Level2", 7, 11, 0.2f, 0.35f, -0.6f, PoolType.Brick2,
            [6, 12, 20, 34, 60, 100, 170, 280, 450],
            Color.FromHex("#0EA5E9"), Color.FromHex("#2563EB"), Color.FromHex("#F0F9FF"),
            [Color.FromHex("#FB7185"), Color.FromHex("#FACC15"), Color.FromHex("#34D399"), Color.FromHex("#A78BFA"), Color.FromHex("#FB923C"), Color.FromHex("#22D3EE")]),
        new("Level3", 5, 11, 0.5f, 0.2f, -0.5f, PoolType.Brick3,
            [8, 15, 26, 45, 80, 140, 240, 400, 650],
            Color.FromHex("#F97362"), Color.FromHex("#C2417A"), Color.FromHex("#FFF4E6"),
            [Color.FromHex("#FFD43B"), Color.FromHex("#4DABF7"), Color.FromHex("#69DB7C"), Color.FromHex("#DA77F2"), Color.FromHex("#FF922B"), Color.FromHex("#38D9A9")]),
    ];

    /// <summary>Registers every level template.</summary>
    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var theme in Themes)
        {
            var look = new FieldLook(theme);
            templates.Register(theme.Name, () => Build(theme, look));
        }
    }

    private static SceneObject Build(LevelTheme theme, FieldLook look)
    {
        var root = new SceneObject(theme.Name);
        var t = root.Transform;
        var level = root.AddComponent<LevelController>();

        BuildBackdrop(t, theme, look);
        BuildWalls(t, look);
        BuildTray(t, look);
        var cubes = BuildColumn(t, theme);
        var pipe = BuildPipe(t, look, cubes, out var down);

        level.FloorBorder = Look.Marker(down, "FloorBorder", new Vector3(0f, FloorBallY, 0f));
        level.LeftBorder = Look.Marker(down, "LeftBorder", new Vector3(PipeX, FloorBallY, 0f));
        level.PipeUpBorder = Look.Marker(t, "PipeUpBorder", PipeTopPoint);
        level.FreeFallBorder = Look.Marker(t, "FreeFallBorder", FreeFallPoint);
        var sweep = level.FreeFallBorder.AddComponent<DropPointSweep>();
        sweep.Amplitude = DropSweepAmplitude;
        sweep.Period = DropSweepPeriod;
        BuildFlash(level.FreeFallBorder.Transform);
        level.gridParent = Look.Marker(t, "GridParent", GridCentre with { Y = theme.GridY });
        level.gridWidth = theme.GridWidth;
        level.gridHeight = theme.GridHeight;
        level.edgePadding = theme.EdgePadding;
        level.spacing = theme.Spacing;
        level.brickType = theme.BrickType;
        _ = pipe;
        return root;
    }

    private static void BuildBackdrop(Transform parent, LevelTheme theme, FieldLook look)
    {
        var backdrop = new SceneObject("Backdrop", parent).Transform;
        const int bands = 10;
        const float bottom = -17f;
        const float top = 16f;

        // The camera fits the field to any window shape and shows what lies around it: the bands reach far to
        // both sides, and the lowest and highest run on far below and above, so no window sees past them.
        const float width = 400f;
        const float reach = 200f;
        var h = (top - bottom) / bands;
        for (var i = 0; i < bands; i++)
        {
            var c = Color.Lerp(theme.BackdropBottom, theme.BackdropTop, i / (float)(bands - 1));
            var y0 = i == 0 ? bottom - reach : bottom + (i * h);
            var y1 = i == bands - 1 ? top + reach : bottom + ((i + 1) * h);
            Look.Shape(backdrop, "Band", MeshKind.Quad, new Vector3(0f, (y0 + y1) / 2f, -6f), new Vector3(width, y1 - y0 + 0.02f, 1f), Look.Unlit("Backdrop", c));
        }

        BuildBackdropDiamonds(backdrop, theme);

        // The brick field's back panel, behind the slots: from the ceiling down to the floor at its deepest, so the
        // tray above stands on the backdrop and no edge of the panel shows between the cubes and the grid.
        var panelBottom = DeepestFloorTop - 0.2f;
        var panel = Look.Shape(backdrop, "FieldPanel", MeshKind.RoundedCube, new Vector3(0f, (panelBottom + TrayUnderside) / 2f, -1.2f), new Vector3((FieldHalfWidth * 2f) + 0.2f, TrayUnderside - panelBottom, 0.3f), look.Panel);
        panel.CornerRadius = 0.04f;
    }

    // Faint diamonds, the bricks' shape, scattered beside, above and below the field: a wide or tall window shows
    // them around the field instead of a bare gradient. (x, y, size) in world units; none lies over the field.
    private static readonly Vector3[] Diamonds =
    [
        new(-10.5f, 9f, 2.2f), new(-13.5f, 3.5f, 1.3f), new(-9.8f, -2f, 1.6f), new(-14f, -8f, 2.6f), new(-10.2f, -13.5f, 1.2f),
        new(-17.5f, 10.5f, 1.5f), new(-18.5f, -1f, 2f), new(-19f, -14f, 1.6f),
        new(9.8f, 10f, 1.4f), new(13f, 5f, 2.4f), new(9.5f, -1.5f, 1.1f), new(12.5f, -7.5f, 1.8f), new(9.8f, -13f, 2.3f),
        new(17.5f, 12f, 2f), new(18f, 0.5f, 1.4f), new(17f, -11f, 2.2f),
        new(-4.5f, 17.5f, 1.8f), new(3.5f, 16.5f, 1.2f), new(0.5f, 21f, 2.4f), new(-3f, -19.5f, 1.5f), new(4f, -22f, 2.2f),
    ];

    private static void BuildBackdropDiamonds(Transform backdrop, LevelTheme theme)
    {
        var light = Look.Unlit("BackdropDiamond", Look.Lighter(Color.Lerp(theme.BackdropTop, theme.BackdropBottom, 0.5f), 0.12f));
        for (var i = 0; i < Diamonds.Length; i++)
        {
            var d = Diamonds[i];
            var shape = Look.Shape(backdrop, "Diamond", MeshKind.Quad, new Vector3(d.X, d.Y, -5.9f), new Vector3(d.Z, d.Z, 1f), light);
            shape.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        }
    }

    private static void BuildWalls(Transform parent, FieldLook look)
    {
        var walls = new SceneObject("Walls", parent).Transform;
        var sideHeight = FieldTop - FieldBottom;
        // The pipe stands in front of the left wall and is its visible face.
        // It is as thick as the hopper above it: the pile presses balls down through the tray floor's left end into
        // it, and it must push them back out into the field, never out of its far side.
        Wall(walls, "LeftWall", new Vector2(-FieldHalfWidth - ((HopperThickness + WallThickness) / 2f), (FieldBottom + TrayUnderside) / 2f), new Vector2(HopperThickness + WallThickness, TrayUnderside - FieldBottom), null);
        Wall(walls, "RightWall", new Vector2(FieldHalfWidth + (WallThickness / 2f), (FieldBottom + FieldTop) / 2f), new Vector2(WallThickness, sideHeight), look.Frame);
    }

    private static void BuildTray(Transform parent, FieldLook look)
    {
        var tray = new SceneObject("UpArea", parent).Transform;
        const float left = -6.2f;

        // The floor reaches over the pipe's mouth so a ball leaving the pipe lands on it; the visible slab
        // starts right of the mouth. Its underside is the field's ceiling.
        Wall(tray, "TrayFloor", new Vector2((left + TrayEnd) / 2f, TrayTop - (TrayThickness / 2f)), new Vector2(TrayEnd - left, TrayThickness), null);
        var slabLeft = PipeX + 0.42f;
        var slab = Look.Shape(tray, "TraySlab", MeshKind.RoundedCube, new Vector3((slabLeft + TrayEnd) / 2f, TrayTop - (TrayThickness / 2f), 0f), new Vector3(TrayEnd - slabLeft, TrayThickness, 1.1f), look.Frame, outline: true);
        slab.CornerRadius = 0.2f;
        BuildCeiling(tray, look);
        Wall(tray, "TrayWall", new Vector2(left - (WallThickness / 2f), (TrayTop - 1f + GateTop + 0.4f) / 2f), new Vector2(WallThickness, GateTop + 0.4f - (TrayTop - 1f)), look.Frame);
        BuildHopper(tray, left);
        // The gate holds the waiting balls: a fixed, unseen wall the height of a full tray. A volley's carry
        // lifts each ball out in front of the tray to the drop point while the visible arm swings open.
        Wall(tray, "Gate", new Vector2(TrayEnd + 0.15f, (TrayTop + GateTop) / 2f), new Vector2(0.3f, GateTop - TrayTop), null);
        Look.Shape(tray, "GateSill", MeshKind.RoundedCube, new Vector3(TrayEnd + 0.1f, TrayTop - 0.05f, 0f), new Vector3(0.5f, 0.5f, 1.15f), look.Stop, outline: true);
        var hinge = Look.Marker(tray, "GateArm", new Vector3(TrayEnd + 0.15f, GateTop - 0.2f, 0.15f));
        var gate = hinge.AddComponent<GateArmController>();
        gate.CloseAngle = Vector3.Zero;
        gate.OpenAngle = new Vector3(0f, 0f, 80f);
        var armLength = GateTop - 0.2f - TrayTop - 0.1f;
        var arm = Look.Shape(hinge.Transform, "Arm", MeshKind.RoundedCube, new Vector3(0f, -armLength / 2f, 0f), new Vector3(0.24f, armLength, 0.35f), look.Stop, outline: true);
        arm.CornerRadius = 0.3f;
        Look.Shape(hinge.Transform, "Hinge", MeshKind.Sphere, Vector3.Zero, new Vector3(0.46f), look.Frame, outline: true);
        Look.Shape(tray, "GatePost", MeshKind.RoundedCube, new Vector3(TrayEnd + 0.15f, GateTop + 0.2f, 0f), new Vector3(0.34f, 0.8f, 0.5f), look.Frame, outline: true);
    }

    // The tray holds a few dozen balls; many more pile up over its walls. Behind the seen walls the tray's outer wall
    // and the right wall go on up unseen, closed by a roof, so a tall pile stays between them (the balls that roll
    // over the gate wait on the lid) instead of spilling out of the field. A tall pile presses its lower balls into
    // the walls, so these are thick, and the left one reaches down over the left wall's top: a ball pressed into it
    // is pushed back into the tray, never out below its end.
    private static void BuildHopper(Transform tray, float left)
    {
        var bottom = TrayUnderside - 1f;
        var middle = (bottom + HopperTop) / 2f;
        var height = HopperTop - bottom;
        var right = FieldHalfWidth + HopperThickness;
        Wall(tray, "HopperLeft", new Vector2(left - (HopperThickness / 2f), middle), new Vector2(HopperThickness, height), null);
        Wall(tray, "HopperRight", new Vector2(right - (HopperThickness / 2f), middle), new Vector2(HopperThickness, height), null);
        Wall(tray, "HopperRoof", new Vector2((left - HopperThickness + right) / 2f, HopperTop - (HopperThickness / 2f)), new Vector2(right - left + HopperThickness, HopperThickness), null);
    }

    // The field's ceiling, wall to wall under the tray: right of the tray, over the gate, a lid of its own, so a
    // ball bouncing high anywhere meets the same ceiling and falls back into the field.
    private static void BuildCeiling(Transform tray, FieldLook look)
    {
        var ceiling = Look.Marker(tray, "Ceiling", new Vector3(0f, TrayUnderside + 0.05f, 0f)).AddComponent<BoxCollider2D>();
        ceiling.Size = new Vector2(FieldHalfWidth * 2f, 0.1f);
        var lid = Look.Shape(tray, "Lid", MeshKind.RoundedCube, new Vector3((TrayEnd + FieldHalfWidth) / 2f, TrayUnderside + 0.25f, 0f), new Vector3(FieldHalfWidth - TrayEnd + 0.2f, 0.5f, 1.1f), look.Frame, outline: true);
        lid.CornerRadius = 0.2f;
    }

    private static DownCubesManager BuildColumn(Transform parent, LevelTheme theme)
    {
        var column = new SceneObject("DownCubesManager", parent);
        var manager = column.AddComponent<DownCubesManager>();
        manager.PrefixedLevels = [.. theme.PrefixedLevels];
        manager.colors = [.. theme.CubeColors];
        manager.specialCubeSO = Assets.Load<SpecialCubeSO>(SpecialCubesAsset);
        return manager;
    }

    private static BallPipeController BuildPipe(Transform parent, FieldLook look, DownCubesManager cubes, out Transform down)
    {
        var pipeObject = new SceneObject("Pipe", parent);
        var pipe = pipeObject.AddComponent<BallPipeController>();
        pipe.CycleBoxNum = CycleBoxNum;
        pipe.downCubeManager = cubes;

        // The middle hangs from the pipe's mouth and stretches downward: its tube is MiddleUnitLength long at
        // y scale 1 and reaches the foot at the start.
        var footTop = FloorTop + 0.1f;
        var middle = Look.Marker(pipeObject.Transform, "middle", new Vector3(PipeX, TrayTop, 0f));
        middle.Transform.LocalScale = new Vector3(1f, (TrayTop - footTop) / MiddleUnitLength, 1f);
        var tube = Look.Marker(middle.Transform, "Tube", new Vector3(0f, -MiddleUnitLength / 2f, 0f));
        Look.Shape(tube.Transform, "Back", MeshKind.Cube, new Vector3(0f, 0f, -0.45f), new Vector3(0.74f, MiddleUnitLength, 0.1f), look.PipeBack);
        Look.Shape(tube.Transform, "RailLeft", MeshKind.Cube, new Vector3(-0.39f, 0f, 0f), new Vector3(0.1f, MiddleUnitLength, 0.8f), look.Pipe, outline: true);
        Look.Shape(tube.Transform, "RailRight", MeshKind.Cube, new Vector3(0.39f, 0f, 0f), new Vector3(0.1f, MiddleUnitLength, 0.8f), look.Pipe, outline: true);
        Look.Shape(pipeObject.Transform, "Mouth", MeshKind.RoundedCube, new Vector3(PipeX, TrayTop - 0.1f, 0f), new Vector3(1.05f, 0.3f, 0.95f), look.Pipe, outline: true);

        var downObject = Look.Marker(pipeObject.Transform, "Down", Vector3.Zero);
        down = downObject.Transform;
        var floor = Look.Marker(down, "Floor", Vector3.Zero).AddComponent<BoxCollider2D>();
        floor.Size = new Vector2((FieldHalfWidth * 2f) + 0.8f, FloorThickness);
        floor.SharedMaterial = look.Floor;
        floor.Offset = new Vector2(0f, FloorTop - (FloorThickness / 2f));
        var foot = Look.Shape(down, "Foot", MeshKind.RoundedCube, new Vector3(PipeX, FloorTop - 0.2f, 0f), new Vector3(1.05f, 0.5f, 0.95f), look.Pipe, outline: true);
        foot.CornerRadius = 0.3f;

        var plug = Look.Shape(pipeObject.Transform, "PipePlug", MeshKind.RoundedCube, new Vector3(PipeX, FloorTop - 0.7f, 0f), new Vector3(1.2f, 0.4f, 1.0f), look.Stop, outline: true);
        plug.SceneObject.AddComponent<DownPipeController>();

        pipe.Down = downObject;
        pipe.middle = middle;
        return pipe;
    }

    // The flashing circle rides on the drop point, so it marks where the next ball leaves as the point sweeps.
    private static void BuildFlash(Transform dropPoint)
    {
        var obj = Look.Marker(dropPoint, "CircleFlash", new Vector3(0f, 0f, -0.6f));
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Ring;
        sprite.Size = new Vector2(1f);
        sprite.Color = Color.White.WithAlpha(0.6f);
        obj.AddComponent<CircleFlashScript>().spriteRenderer = sprite;
    }

    private static void Wall(Transform parent, string name, Vector2 centre, Vector2 size, Material? material)
    {
        var obj = Look.Marker(parent, name, new Vector3(centre, 0f));
        obj.AddComponent<BoxCollider2D>().Size = size;
        if (material != null)
        {
            var visual = Look.Shape(obj.Transform, "Visual", MeshKind.RoundedCube, Vector3.Zero, new Vector3(size.X, size.Y, 1.2f), material, outline: true);
            visual.CornerRadius = 0.08f;
        }
    }

    /// <summary>The shared materials of one level's field.</summary>
    private sealed class FieldLook(LevelTheme theme)
    {
        /// <summary>The top cube's surface as the balls feel it: smooth, so a landed ball slides on to the left.</summary>
        public PhysicsMaterial2D Floor { get; } = new(friction: 0.05f, bounciness: 0f, name: "Floor");

        public Material Frame { get; } = Look.Toon("Frame", theme.Frame, outline: new Color(0.1f, 0.08f, 0.25f), outlineWidth: 0.05f);

        public Material Housing { get; } = Look.Toon("Housing", Look.Darker(theme.Frame, 0.8f), outline: new Color(0.1f, 0.08f, 0.25f), outlineWidth: 0.05f);

        public Material Stop { get; } = Look.Toon("Stop", Color.FromHex("#FF6B6B"), outline: new Color(0.25f, 0.05f, 0.1f), outlineWidth: 0.04f);

        public Material Pipe { get; } = Look.Toon("Pipe", Color.FromHex("#DDE6F5"), outline: new Color(0.1f, 0.08f, 0.25f), outlineWidth: 0.04f);

        public Material PipeBack { get; } = Look.Glass("PipeBack", new Color(0.05f, 0.04f, 0.2f, 0.45f));

        public Material Panel { get; } = Look.Glass("Panel", new Color(0.06f, 0.03f, 0.2f, 0.28f));
    }
}
