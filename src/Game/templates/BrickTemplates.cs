using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The three brick templates, one per brick pool: a rounded block ("Brick"), a hexagon ("Brick2") and a round
/// puck ("Brick3"). Each is a heavy, non-turning 2D body with a polygon and a circle collider, a model that the
/// ball's touch punches, its "+N" label in front and its touch sound. Sizes are for the brick at scale 1 (dragged);
/// a resting brick is scaled 0.3 inside a slot of scale <see cref="SlotTemplate.SlotScale"/>.
/// The circle is the surface balls meet: round all over, it has no ledge a ball can rest on, and the polygon
/// sits inside it. Each level's brick is sized to its grid so that a ball passes between two neighbours of a row
/// and between an outer brick and the wall: no gap in the field is narrower than a ball.
/// </summary>
public static class BrickTemplates
{
    /// <summary>Layer of bricks (falling balls meet them; walls and other bricks do not).</summary>
    public const int BrickLayer = PlayfieldLayers.Brick;

    /// <summary>Width of the block brick (the first level's) at scale 1, in world units.</summary>
    public const float Size = 0.875f;

    /// <summary>Width across the flats of the hexagon brick (the second level's, on a seven-column grid).</summary>
    public const float HexagonSize = 0.71f;

    /// <summary>Width of the puck brick (the third level's, on a five-column grid).</summary>
    public const float PuckSize = 1.04f;

    /// <summary>Radius of the collider circle at scale 1 over half the brick's width: a hair past the flats.</summary>
    public const float CircleFactor = 1.05f;

    // The polygon keeps to the inside of the circle, so the round surface is the only one a ball meets.
    private const float PolygonFactor = 0.9f;

    /// <summary>Depth of a brick model at scale 1.</summary>
    public const float Depth = 0.5f;

    // The model object is scaled up so that the touch punch of (2, 2, 2) swells it by a fifth, not threefold.
    private const float ModelScale = 10f;

    // Frictionless, since a falling ball does not turn: any grip would hold it near the top of the circle. The
    // bounce is the ball's own.
    private static readonly PhysicsMaterial2D Surface = new(friction: 0f, bounciness: 0f, name: "Brick");

    /// <summary>Mass of a brick body: heavy enough that a falling ball bounces off it as off a peg.</summary>
    public const float BodyMass = 1000f;

    /// <summary>Registers the three brick templates under their pool names.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(nameof(PoolType.Brick), () => Build(nameof(PoolType.Brick), PoolType.Brick, Shape.Block));
        world.Templates.Register(nameof(PoolType.Brick2), () => Build(nameof(PoolType.Brick2), PoolType.Brick2, Shape.Hexagon));
        world.Templates.Register(nameof(PoolType.Brick3), () => Build(nameof(PoolType.Brick3), PoolType.Brick3, Shape.Puck));
    }

    private enum Shape
    {
        Block,
        Hexagon,
        Puck,
    }

    private static SceneObject Build(string name, PoolType poolType, Shape shape)
    {
        var root = new SceneObject(name) { Layer = BrickLayer };
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.Mass = BodyMass;

        var size = SizeOf(shape);
        var half = size * 0.5f;
        var polygon = root.AddComponent<PolygonCollider2D>();
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = shape == Shape.Puck ? half : half * CircleFactor;
        circle.SharedMaterial = Surface;
        polygon.SharedMaterial = Surface;
        var inner = half * PolygonFactor;
        switch (shape)
        {
            case Shape.Hexagon:
                polygon.SetPoints(PrismMesh.Corners(6, inner, 90f));
                break;
            default:
                polygon.SetPoints(PrismMesh.Corners(8, inner, 22.5f));
                break;
        }

        var model = new SceneObject("Model", root.Transform) { Layer = BrickLayer };
        model.Transform.LocalScale = new Vector3(ModelScale);
        var mesh = new SceneObject("Mesh", model.Transform) { Layer = BrickLayer };
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.CastOutline = true;
        ShapeModel(renderer, mesh.Transform, shape, size);
        AddShine(model, shape, size);

        var labelObject = new SceneObject("Label", root.Transform) { Layer = BrickLayer };
        labelObject.Transform.LocalPosition = new Vector3(0f, -0.02f, (Depth * 0.5f) + 0.03f);
        var label = labelObject.AddComponent<TextMesh>();
        label.Text = "+1";
        label.FontSize = 0.62f * size;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.08f, 0.1f, 0.2f, 0.9f);
        label.OutlineWidth = 0.035f;
        label.SortingOrder = 10;

        var materials = BrickLooks.CreateLevelMaterials(name);
        renderer.SharedMaterial = materials[0];

        var brick = root.AddComponent<Brick>();
        brick.poolType = poolType;
        brick.LevelText = label;
        brick.brickmodel = model;
        brick._meshRenderer = renderer;
        brick.materials = materials;
        brick.transParentmat = BrickLooks.CreateDragMaterial(name);
        return root;
    }

    private static float SizeOf(Shape shape) => shape switch
    {
        Shape.Hexagon => HexagonSize,
        Shape.Puck => PuckSize,
        _ => Size,
    };

    private static void ShapeModel(MeshRenderer renderer, Transform mesh, Shape shape, float width)
    {
        var size = width / ModelScale;
        var depth = Depth / ModelScale;
        switch (shape)
        {
            case Shape.Hexagon:
                renderer.Mesh = HexagonMesh;
                mesh.LocalScale = new Vector3(1f / ModelScale);
                break;
            case Shape.Puck:
                // The cylinder stands along y: turned to face the camera it is a round puck.
                renderer.Kind = MeshKind.Cylinder;
                mesh.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                mesh.LocalScale = new Vector3(size, depth, size);
                break;
            default:
                renderer.Kind = MeshKind.RoundedCube;
                renderer.CornerRadius = 0.3f;
                mesh.LocalScale = new Vector3(size, size, depth);
                break;
        }
    }

    // A soft glossy highlight across the upper part of the face; it belongs to the model, so the punch moves it too.
    private static void AddShine(SceneObject model, Shape shape, float size)
    {
        var shine = new SceneObject("Shine", model.Transform) { Layer = BrickLayer };
        var height = shape == Shape.Block ? 0.27f : 0.24f;
        shine.Transform.LocalPosition = new Vector3(0f, size * height, (Depth * 0.5f) + 0.01f) / ModelScale;
        shine.Transform.LocalScale = new Vector3(size * 0.56f, size * 0.2f, 1f) / ModelScale;
        var renderer = shine.AddComponent<MeshRenderer>();
        renderer.Kind = MeshKind.Disc;
        renderer.SharedMaterial = ShineMaterial;
    }

    private static Material? _shineMaterial;

    private static Material ShineMaterial => _shineMaterial ??= CreateShineMaterial();

    private static Material CreateShineMaterial()
    {
        var material = new Material("BrickShine", ShaderKind.Transparent);
        material.SetColor("_BaseColor", new Color(1f, 1f, 1f, 0.38f));
        return material;
    }

    private static Mesh? _hexagonMesh;

    // Pointy-top, so that the staggered rows fit like a honeycomb; the radius to the corners puts the flats at the width.
    private static Mesh HexagonMesh => _hexagonMesh ??= PrismMesh.Create("BrickHexagon", 6, HexagonSize / MathF.Sqrt(3f), Depth, 90f);
}
