using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>Performs a merge: the moving brick goes back to its pool, the target brick gains a level.</summary>
public class MergeController : Component
{
    /// <summary>Seconds the merge effect plays before it returns to its pool.</summary>
    public const float ParticleLifetime = 3f;

    /// <summary>The registry's particle manager.</summary>
    public ParticleManager? _particleManager;

    /// <summary>Plays the merge effect at the target, consumes the moving brick and levels the target up.</summary>
    public void Merge(Brick moving, Brick target)
    {
        ArgumentNullException.ThrowIfNull(moving);
        ArgumentNullException.ThrowIfNull(target);
        _particleManager ??= ActionManager.ParticleManager?.Invoke();
        // In front of the target (toward the camera), so the bricks do not hide the effect.
        var at = target.Transform.Position + new Vector3(0f, 0f, 1f);
        _particleManager?.GetParticle(ParticleType.MergeParticle, at, Vector3.Zero, Vector3.Zero, null, ParticleLifetime, null);
        moving.KillByMerge();
        target.LevelUp();
        ActionManager.MergeCompleted?.Invoke(moving.Level);
    }

    protected override void Start()
    {
        _particleManager ??= ActionManager.ParticleManager?.Invoke();
        ActionManager.Merge += Merge;
    }
}
