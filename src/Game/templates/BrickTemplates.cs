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
/// </summary>
public static class BrickTemplates
{
    /// <summary>Layer of bricks (falling balls meet them; walls and other bricks do not).</summary>
    public const int BrickLayer = PlayfieldLayers.Brick;

    /// <summary>Width of a brick model at scale 1, in world units.</summary>
    public const float Size = 1.2f;

    /// <summary>Depth of a brick model at scale 1.</summary>
    public const float Depth = 0.5f;

    // The model object is scaled up so that the touch punch of (2, 2, 2) swells it by a fifth, not threefold.
    private const float ModelScale = 10f;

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

        var half = Size * 0.5f;
        var polygon = root.AddComponent<PolygonCollider2D>();
        var circle = root.AddComponent<CircleCollider2D>();
        switch (shape)
        {
            case Shape.Hexagon:
                polygon.SetPoints(PrismMesh.Corners(6, half * 1.08f, 90f));
                circle.Radius = half * 0.9f;
                break;
            case Shape.Puck:
                polygon.SetPoints(PrismMesh.Corners(8, half, 22.5f));
                circle.Radius = half;
                break;
            default:
                // The rounded square's outline: a square with its corners cut.
                polygon.SetPoints(PrismMesh.Corners(8, half / MathF.Cos(MathF.PI / 8f), 22.5f));
                circle.Radius = half * 0.98f;
                break;
        }

        var model = new SceneObject("Model", root.Transform) { Layer = BrickLayer };
        model.Transform.LocalScale = new Vector3(ModelScale);
        var mesh = new SceneObject("Mesh", model.Transform) { Layer = BrickLayer };
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.CastOutline = true;
        ShapeModel(renderer, mesh.Transform, shape);
        AddShine(model, shape);

        var labelObject = new SceneObject("Label", root.Transform) { Layer = BrickLayer };
        labelObject.Transform.LocalPosition = new Vector3(0f, -0.02f, (Depth * 0.5f) + 0.03f);
        var label = labelObject.AddComponent<TextMesh>();
        label.Text = "+1";
        label.FontSize = 0.74f;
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

    private static void ShapeModel(MeshRenderer renderer, Transform mesh, Shape shape)
    {
        var size = Size / ModelScale;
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
    private static void AddShine(SceneObject model, Shape shape)
    {
        var shine = new SceneObject("Shine", model.Transform) { Layer = BrickLayer };
        var height = shape == Shape.Block ? 0.27f : 0.24f;
        shine.Transform.LocalPosition = new Vector3(0f, Size * height, (Depth * 0.5f) + 0.01f) / ModelScale;
        shine.Transform.LocalScale = new Vector3(Size * 0.56f, Size * 0.2f, 1f) / ModelScale;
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

    // Pointy-top, so that the staggered rows fit like a honeycomb.
    private static Mesh HexagonMesh => _hexagonMesh ??= PrismMesh.Create("BrickHexagon", 6, Size * 0.54f, Depth, 90f);
}
