/*
 * Supplies the reads, writes and arithmetic that ValueTweener needs to move a Vector2 through
 * caller-given delegates.
 */
using System.Numerics;

namespace Mergefall.Platform.Tweening;

/// <summary>A Vector2 tween through a getter and a setter (anchored positions of interface rectangles, sizes).</summary>
internal sealed class Vector2Tweener : ValueTweener<Vector2>
{
    internal Func<Vector2> Getter = null!;
    internal Action<Vector2> Setter = null!;

    protected override Vector2 Read() => Getter();

    protected override void Write(Vector2 value) => Setter(value);

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 Interpolate(float factor) => Start + (Change * factor);

    /// <summary>
    /// Recycle calls this after Reset, so Reset has to leave Runner set.
    /// </summary>
    internal override void ReturnToPool() => Runner.Pools.Vector2.Push(this);

    internal override void Reset()
    {
        base.Reset();
        // A pooled tween would otherwise keep the delegates and what they capture alive.
        Getter = null!;
        Setter = null!;
    }
}
