namespace Mergefall.Platform.Animation;

/// <summary>A component beside an <see cref="Animator"/> that its clips' events are delivered to.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>Called when a clip of the animator passes an event; <paramref name="functionName"/> names it.</summary>
    void OnAnimationEvent(string functionName);
}
