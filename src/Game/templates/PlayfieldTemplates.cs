using Mergefall.Game.Services;
using Mergefall.Platform;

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
