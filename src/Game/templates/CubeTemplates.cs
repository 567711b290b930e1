/*
 * Builds the pieces that appear around the cube column and registers each as a named factory.
 * Register creates the materials once and its lambdas pass the same instances to every build, so
 * objects of a kind share them. The chest and key shapes come from helpers that take any parent
 * transform, which lets the carried item and its flying twin look alike. A broken cube takes two
 * steps: its pieces are laid out as a grid, then ArmPieces gives them their burst, at once or
 * later, relying on the child order of that grid.
 */
using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The cube column's pieces: the cube with its level and "Lv." labels, the broken cube's flying pieces, the
/// fire burst of a fire ball, and the chest, key and special ball a cube may carry.
/// </summary>
public static class CubeTemplates
{
    /// <summary>
    /// Serves as both the template key and the root object's name. Inside this class the constant
    /// hides the component type of the same name, so BuildCube has to write Playfield.DownCube to
    /// reach the type.
    /// </summary>
    public const string DownCube = "DownCube";
    public const string BreakedDownCube = "BreakedDownCube";
    public const string FireDown = "FireDown";
    public const string Chest = "Chest";
    public const string Key = "Key";
    public const string SpecialBall = "SpecialBall";
    public const string ChestFlying = "ChestFlying";
    public const string KeyFlying = "KeyFlying";

    /// <summary>Size of a cube: as wide as the field between the walls.</summary>
    public static readonly Vector3 CubeSize = new(10.5f, 1.15f, 1.6f);

    /// <summary>
    /// The grid the broken cube is cut into, 10 x 2 = 20 pieces. ArmPieces divides by the column
    /// count to find a piece's row, so layout and burst must keep using the same constant.
    /// </summary>
    private const int PieceColumns = 10;
    private const int PieceRows = 2;

    /// <summary>Registers the cube, broken cube, fire burst and item templates.</summary>
    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var cube = Look.Toon("Cube", Color.White, outline: new Color(0.09f, 0.07f, 0.22f), outlineWidth: 0.06f);
        var cubeTop = Look.Unlit("CubeShine", new Color(1f, 1f, 1f, 0.28f));
        var piece = Look.Toon("Piece", Color.White, outline: new Color(0.09f, 0.07f, 0.22f), outlineWidth: 0.03f);
        var pieceEdge = Look.Toon("PieceEdge", Color.White);

        templates.Register(DownCube, () => BuildCube(cube, cubeTop));
        templates.Register(BreakedDownCube, () => BuildBroken(piece, pieceEdge));
        templates.Register(FireDown, BuildFire);

        var wood = Look.Toon("ChestWood", Color.FromHex("#B5651D"));
        var gold = Look.Toon("Gold", Color.FromHex("#FFD23F"), Color.FromHex("#E08E0B"), Color.FromHex("#5C3A00"), 0.03f);
        var rainbow = Look.Toon("ItemRainbow", Color.FromHex("#FF5ED8"), Color.FromHex("#7B2FF7"), Color.FromHex("#2A0A5E"), 0.03f);
        templates.Register(Chest, () => BuildChest(wood, gold));
        templates.Register(Key, () => BuildKey(gold));
        templates.Register(SpecialBall, () => BuildSpecialBall(rainbow, gold));
        templates.Register(ChestFlying, () => Flying(ChestFlying, 1.6f, t => ChestShapes(t, wood, gold)));
        templates.Register(KeyFlying, () => Flying(KeyFlying, 1.5f, t => KeyShapes(t, gold)));
    }

    private static SceneObject BuildCube(Material body, Material shine)
    {
        var root = new SceneObject(DownCube);
        var t = root.Transform;
        var renderer = Look.Shape(t, "Body", MeshKind.RoundedCube, Vector3.Zero, CubeSize, body, outline: true);
        renderer.CornerRadius = 0.12f;
        // Spans the cube's width less 0.5 and lies 0.01 in front of the face (z 0.81 against 0.8),
        // so the two surfaces do not share a plane. The labels lie further out, at 0.85.
        Look.Shape(t, "Shine", MeshKind.Quad, new Vector3(0f, 0.32f, (CubeSize.Z / 2f) + 0.01f), new Vector3(CubeSize.X - 0.5f, 0.14f, 1f), shine);
        var cube = root.AddComponent<Playfield.DownCube>();
        cube.meshRenderer = renderer;
        // Only the body's transform is handed over. The shine and both labels are its siblings, so
        // scaling the body leaves them as they are.
        root.AddComponent<Playfield.CubeSquash>().body = renderer.Transform;
        cube.LevelText = Look.Label(t, "LevelText", new Vector3(0.4f, -0.02f, (CubeSize.Z / 2f) + 0.05f), 0.78f, Color.White, "0", outline: 0.06f);
        cube.StepLevelText = Look.Label(t, "StepLevelText", new Vector3(-3.9f, -0.02f, (CubeSize.Z / 2f) + 0.05f), 0.5f, new Color(1f, 1f, 1f, 0.95f), "Lv.1", outline: 0.05f);
        return root;
    }

    private static SceneObject BuildBroken(Material piece, Material edge)
    {
        var root = new SceneObject(BreakedDownCube);
        var controller = root.AddComponent<DownCubePieceController>();
        var holder = new SceneObject("Pieces", root.Transform);
        var w = CubeSize.X / PieceColumns;
        var h = CubeSize.Y / PieceRows;
        for (var row = 0; row < PieceRows; row++)
        {
            for (var col = 0; col < PieceColumns; col++)
            {
                // Centres each cell on the cube's middle: with w = 1.05, column 0 gives 0.525 -
                // 5.25 = -4.725 and column 9 gives 4.725. The sign later decides which way the
                // piece flies.
                var x = ((col + 0.5f) * w) - (CubeSize.X / 2f);
                var y = ((row + 0.5f) * h) - (CubeSize.Y / 2f);
                var r = Look.Shape(holder.Transform, "Piece", MeshKind.RoundedCube, new Vector3(x, y, 0f), new Vector3(w * 0.8f, h * 0.85f, h * 0.85f), piece, outline: true);
                // Replaces the single material set by Look.Shape with the pair, body first and
                // edge second.
                r.SharedMaterials = [piece, edge];
                r.SceneObject.AddComponent<Rigidbody3D>().Mass = 1f;
            }
        }

        // Has to follow the loops, since the pieces and their places exist only from here on.
        controller.KeepStartPose();
        if (Services.PoolManager.MakingAhead)
        {
            // A cube built ahead is not armed here, so this method takes no numbers from the
            // world's random for it. ArmPieces draws four for each piece, and drawing them early
            // would shift the sequence for whatever draws next.
            controller.ArmWhenTaken();
        }
        else
        {
            ArmPieces(holder.Transform, World.Current?.Random);
        }

        return root;
    }

    /// <summary>
    /// Gives every piece under <paramref name="holder"/> (in build order: row by row) its burst: away from the cube's
    /// middle, upward first, spinning. A broken cube taken again from its pool is armed anew the same way, drawing
    /// the same random numbers in the same order as a newly built one.
    /// </summary>
    internal static void ArmPieces(Transform holder, Rng? random)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var piece = holder.GetChild(i);
            var body = piece.SceneObject.GetComponent<Rigidbody3D>();
            if (body == null)
            {
                // A child without a body is passed over before any draw, so it uses up no random
                // numbers, though it still counts towards the row index.
                continue;
            }

            // Read from the current position, so a reused cube's pieces must be back in their
            // start places before this runs.
            var x = piece.LocalPosition.X;
            // Integer division on build order: children 0 to 9 are the lower row 0, 10 to 19 the
            // upper row 1. An extra child in the holder would shift the rows.
            var row = i / PieceColumns;
            // One factor scales both directions, changing a piece's speed but not its angle.
            // Without a random source it is 1, and the spin below falls back to (3, -2, 4).
            var spread = random?.Range(0.7f, 1.3f) ?? 1f;
            // For the upper right piece with spread 1: x = 4.725 * 0.9 = 4.25 and y = 4 + 2 = 6.
            // The lower row starts at 4, so the upper one pulls ahead of it.
            body.Velocity = new Vector3(x * 0.9f * spread, (4f + (row * 2f)) * spread, 0f);
            body.AngularVelocity = new Vector3(random?.Range(-6f, 6f) ?? 3f, random?.Range(-6f, 6f) ?? -2f, random?.Range(-8f, 8f) ?? 4f);
        }
    }

    private static SceneObject BuildFire()
    {
        var root = new SceneObject(FireDown);
        var controller = root.AddComponent<DownCubeFireController>();
        controller.fire1 = Flame(root.Transform, "Fire1");
        controller.fire2 = Flame(root.Transform, "Fire2");
        return root;
    }

    private static SceneObject Flame(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        var flame = Particles.Flame(obj.Transform, 0.45f);
        flame.RateOverTime = 70f;
        return obj;
    }

    private static SceneObject BuildChest(Material wood, Material gold)
    {
        var root = Item(Chest, SpecialCubeType.Chest);
        ChestShapes(root.Transform, wood, gold);
        return root;
    }

    /// <summary>The chest's box, lid, band and lock under <paramref name="t"/>, about one unit wide.</summary>
    internal static void ChestShapes(Transform t, Material wood, Material gold)
    {
        Look.Shape(t, "Box", MeshKind.RoundedCube, new Vector3(0f, -0.1f, 0f), new Vector3(0.9f, 0.5f, 0.55f), wood, outline: true);
        Look.Shape(t, "Lid", MeshKind.RoundedCube, new Vector3(0f, 0.22f, 0f), new Vector3(0.94f, 0.24f, 0.6f), wood, outline: true);
        // Reaches y 0.41 and z 0.33, just past the lid's 0.34 and 0.30, so the gold stays visible
        // over the wood.
        Look.Shape(t, "Band", MeshKind.Cube, new Vector3(0f, 0.05f, 0.02f), new Vector3(0.16f, 0.72f, 0.62f), gold);
        Look.Shape(t, "Lock", MeshKind.RoundedCube, new Vector3(0f, 0.06f, 0.33f), new Vector3(0.2f, 0.22f, 0.08f), gold, outline: true);
    }

    private static SceneObject BuildKey(Material gold)
    {
        var root = Item(Key, SpecialCubeType.Key);
        KeyShapes(root.Transform, gold);
        // Tilts the root by about 20 degrees. KeyShapes leaves this out, so the flying key does
        // not inherit it.
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        return root;
    }

    /// <summary>The key's bow, shaft and bits under <paramref name="t"/>, about one unit long.</summary>
    internal static void KeyShapes(Transform t, Material gold)
    {
        var ring = Look.Shape(t, "Bow", MeshKind.Cylinder, new Vector3(-0.28f, 0f, 0f), new Vector3(0.42f, 0.1f, 0.42f), gold, outline: true);
        // The cylinder stands along y; a quarter turn shows its round side to the camera and makes
        // the 0.1 its depth.
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Look.Shape(t, "Shaft", MeshKind.RoundedCube, new Vector3(0.14f, 0f, 0f), new Vector3(0.62f, 0.12f, 0.1f), gold, outline: true);
        Look.Shape(t, "Bit", MeshKind.RoundedCube, new Vector3(0.36f, -0.1f, 0f), new Vector3(0.1f, 0.2f, 0.1f), gold, outline: true);
        Look.Shape(t, "Bit2", MeshKind.RoundedCube, new Vector3(0.2f, -0.08f, 0f), new Vector3(0.08f, 0.16f, 0.1f), gold, outline: true);
    }

    private static SceneObject BuildSpecialBall(Material rainbow, Material gold)
    {
        var root = Item(SpecialBall, SpecialCubeType.SpecialBall);
        Look.Shape(root.Transform, "Ball", MeshKind.Sphere, Vector3.Zero, new Vector3(0.6f), rainbow, outline: true);
        // Its centre lies about 0.306 from the ball's, whose radius is 0.3, so roughly half of it
        // stands out of the surface.
        Look.Shape(root.Transform, "Glint", MeshKind.Sphere, new Vector3(-0.12f, 0.13f, 0.25f), new Vector3(0.14f), gold);
        Particles.Sparkle(root.Transform);
        return root;
    }

    // A flown chest or key: its root grows to about 98.6 as it flies, so the model below it is scaled to show
    // at <paramref name="size"/> world units then; it starts at half that.
    private static SceneObject Flying(string name, float size, Action<Transform> shapes)
    {
        var root = new SceneObject(name);
        root.Transform.LocalScale = new Vector3(Progress.ChestOpenSceneController.ItemScale * 0.5f);
        var model = new SceneObject("Model", root.Transform);
        // The two scales multiply: a chest of size 1.6 starts at 0.8 and shows at 1.6 once the
        // root reaches ItemScale.
        model.Transform.LocalScale = new Vector3(size / Progress.ChestOpenSceneController.ItemScale);
        model.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.35f, 0.25f, 0f);
        shapes(model.Transform);
        return root;
    }

    private static SceneObject Item(string name, SpecialCubeType type)
    {
        var root = new SceneObject(name);
        // The tag marks a carried item and its kind. Flying builds its own root, so flown copies
        // have none.
        root.AddComponent<SpecialItem>().specialCubeType = type;
        return root;
    }
}
