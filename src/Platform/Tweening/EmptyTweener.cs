namespace Mergefall.Platform.Tweening;

/// <summary>A tween that writes nothing: a timed callback (delayed calls) or a pause of given length.</summary>
internal sealed class EmptyTweener : TweenCore
{
    protected override bool OnStartup() => true;

    internal override bool ApplyState(bool fireCallbacks) => true;

    internal override void ReturnToPool() => Runner.Pools.Empty.Push(this);
}
