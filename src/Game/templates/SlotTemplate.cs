using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>
/// The slot template: a soft rounded socket behind the brick, a plus sign on usable cells, and the box the
/// pointer ray hits. The whole slot is scaled by <see cref="SlotScale"/>, so a brick resting at scale 0.3 inside
/// it is about as wide as when it is dragged.
/// </summary>
public static class SlotTemplate
{
    /// <summary>Uniform scale of a slot; a resting brick's world scale is 0.3 times this.</summary>
    public const float SlotScale = 3.2f;

    /// <summary>World width and height of the pointer box; a little larger than the socket, to close the gaps.</summary>
    public const float PointerBoxSize = 1.35f;

    /// <summary>Registers the "Slot" template.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(nameof(PoolType.Slot), Build);
    }

    // The socket and the plus sign are flat sprites rather than meshes: a grid holds about ninety slots, and
    // rounded meshes with outline shells made them the most expensive thing on screen under software GL.
    private static SceneObject Build()
    {
        var root = new SceneObject(nameof(PoolType.Slot));
        root.Transform.LocalScale = new Vector3(SlotScale);
        var box = root.AddComponent<BoxCollider>();
        var local = PointerBoxSize / SlotScale;
        box.Size = new Vector3(local, local, 0.1f);

        // World sizes below are divided by the slot's scale.
        var cell = Flat(root.Transform, "Cell", SpriteShape.RoundedRect, -0.36f, 1.15f, Color.FromHex("#4A63B0"), 0);
        Flat(cell.Transform, "Socket", SpriteShape.RoundedRect, 0f, 1.08f, Color.FromHex("#243462"), 1);

        var plusSign = Flat(root.Transform, "Plus", SpriteShape.Plus, -0.3f, 0.42f, Color.FromHex("#8FA6E8"), 3);

        var slot = root.AddComponent<Slot>();
        slot.meshCollider = box;
        slot.plusSign = plusSign;
        return root;
    }

    private static SceneObject Flat(Transform parent, string name, SpriteShape shape, float z, float worldSize, Color color, int order)
    {
        var obj = new SceneObject(name, parent);
        var inSlotSpace = parent.SceneObject.Name == nameof(PoolType.Slot);
        obj.Transform.LocalPosition = inSlotSpace ? new Vector3(0f, 0f, z / SlotScale) : Vector3.Zero;
        obj.Transform.LocalScale = inSlotSpace ? new Vector3(1f / SlotScale) : Vector3.One;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Shape = shape;
        sprite.Size = new Vector2(worldSize);
        sprite.CornerRadius = 0.28f;
        sprite.Color = color;
        sprite.SortingOrder = order;
        return obj;
    }
}
