using System.Collections;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The fire burst of a fire ball's hit: two flames rush 15 units left and right along the cube over two
/// seconds. The effect goes back to its pool once the flames have finished (or when its cube leaves the field).
/// </summary>
public class DownCubeFireController : Component, IPooledObject
{
    /// <summary>How far each flame travels.</summary>
    public const float FlameTravel = 15f;

    /// <summary>Seconds the flames travel.</summary>
    public const float FlameTime = 2f;

    private static readonly WaitForSeconds Burn = new(FlameTime);

    public SceneObject? fire1;
    public SceneObject? fire2;

    private bool _inUse;
    private Action? _release;

    void IPooledObject.OnObjectInstantiate()
    {
    }

    void IPooledObject.OnObjectGetFromPool()
    {
        _inUse = true;
        var x = Transform.Position.X;
        Launch(fire1, x + FlameTravel);
        Launch(fire2, x - FlameTravel);
        StartRoutine(ReleaseLater());
    }

    void IPooledObject.OnObjectReturnToPool() => _inUse = false;

    protected override void OnDisable()
    {
        // The cube this effect sits under went back to its pool first and took the effect along; give the
        // effect back to its own pool at the next frame (not now: the hierarchy is being walked).
        if (_inUse)
        {
            _inUse = false;
            World.MainThread.Post(_release ??= Release);
        }
    }

    private static void Launch(SceneObject? flame, float x)
    {
        if (flame == null)
        {
            return;
        }

        flame.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        flame.Transform.MoveXTo(x, FlameTime);
    }

    private IEnumerator ReleaseLater()
    {
        yield return Burn;
        _inUse = false;
        Release();
    }

    private void Release()
    {
        if (!SceneObject.IsDestroyed)
        {
            ActionManager.ReturnItemToPool?.Invoke(SceneObject, PoolType.FireDown);
        }
    }
}
