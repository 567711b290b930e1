namespace Mergefall.Platform.Tweening;

/// <summary>A float tween through a getter and a setter.</summary>
internal sealed class FloatTweener : ValueTweener<float>
{
    // Null for a tween from a fixed value (Tween.Float), which starts from From instead and so needs no getter made.
    internal Func<float>? Getter;
    internal float From;
    internal Action<float> Setter = null!;

    protected override float Read() => Getter != null ? Getter() : From;

    protected override void Write(float value) => Setter(value);

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Interpolate(float factor) => Start + (Change * factor);

    internal override void ReturnToPool() => Runner.Pools.Float.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Getter = null;
        From = 0f;
        Setter = null!;
    }
}
