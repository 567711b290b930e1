namespace Mergefall.Platform.Tweening;

/// <summary>
/// A tween target that can die. A tween whose target reports not alive ends quietly on its next update
/// (OnKill fires, OnComplete does not). Transforms, scene objects and components are checked without it.
/// </summary>
public interface ITweenTarget
{
    /// <summary>False once the target is gone and must no longer be written.</summary>
    bool IsTweenTargetAlive { get; }
}
