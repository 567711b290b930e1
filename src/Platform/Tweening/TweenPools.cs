/*
 * Holds idle tween objects in one stack per kind; TweenRunner keeps two sets, and its factories
 * pop from Pools first, then from Spares.
 */
namespace Mergefall.Platform.Tweening;

/// <summary>Recycled tween objects of a runner, one stack per kind.</summary>
internal sealed class TweenPools
{
    internal readonly Stack<FloatTweener> Float = new();
    internal readonly Stack<IntTweener> Int = new();
    internal readonly Stack<Vector2Tweener> Vector2 = new();
    internal readonly Stack<Vector3Tweener> Vector3 = new();
    internal readonly Stack<ColorTweener> Color = new();
    internal readonly Stack<PunchTweener> Punch = new();
    internal readonly Stack<PathTweener> Path = new();
    internal readonly Stack<EmptyTweener> Empty = new();
    internal readonly Stack<SequenceCore> Sequence = new();

    /// <summary>
    /// A new stack must be added to this sum, or the runner's PooledCount falls short.
    /// </summary>
    internal int Count =>
        Float.Count + Int.Count + Vector2.Count + Vector3.Count + Color.Count + Punch.Count + Path.Count + Empty.Count + Sequence.Count;
}
