namespace Mergefall.Platform.Tweening;

/// <summary>A handle to a tween or a sequence; the fluent settings in <see cref="TweenOptions"/> work on both.</summary>
public interface ITweenHandle
{
    /// <summary>The plain handle to the same tween.</summary>
    TweenHandle Handle { get; }
}
