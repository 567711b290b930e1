using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>The grid's templates (the slot, the three bricks and the merge effect) and the grid's pools.</summary>
public static class PlayfieldTemplates
{
    /// <summary>Slots made ahead: enough for the largest level grid.</summary>
    public const int SlotPoolSize = 150;

    /// <summary>Bricks made ahead per brick pool.</summary>
    public const int BrickPoolSize = 30;

    /// <summary>Registers "Slot", "Brick", "Brick2", "Brick3" and the merge effect "MergeParticle".</summary>
    public static void Register(World world)
    {
        SlotTemplate.Register(world);
        BrickTemplates.Register(world);
        MergeParticleTemplate.Register(world);
    }

    /// <summary>Depth of the drag surface: behind the slots' pointer boxes, so a slot under the pointer is hit first.</summary>
    public const float DragSurfaceDepth = -0.6f;

    /// <summary>
    /// A large invisible box behind the grid that the pointer ray hits between and around the slots, so a dragged
    /// brick follows the pointer everywhere over the field; it is no slot, so releasing over it sends the brick back.
    /// </summary>
    public static SceneObject BuildDragSurface(Transform parent, Vector3 centre)
    {
        var surface = new SceneObject("DragSurface", parent);
        surface.Transform.Position = new Vector3(centre.X, centre.Y, DragSurfaceDepth);
        surface.AddComponent<BoxCollider>().Size = new Vector3(30f, 44f, 0.1f);
        return surface;
    }

    /// <summary>The pool entries of the slot and the three bricks, for the scene's pool manager.</summary>
    public static List<Pool> CreatePools(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return
        [
            new Pool { type = PoolType.Slot, prefab = world.Templates.Get(nameof(PoolType.Slot)), size = SlotPoolSize },
            new Pool { type = PoolType.Brick, prefab = world.Templates.Get(nameof(PoolType.Brick)), size = BrickPoolSize },
            new Pool { type = PoolType.Brick2, prefab = world.Templates.Get(nameof(PoolType.Brick2)), size = BrickPoolSize },
            new Pool { type = PoolType.Brick3, prefab = world.Templates.Get(nameof(PoolType.Brick3)), size = BrickPoolSize },
        ];
    }
}
