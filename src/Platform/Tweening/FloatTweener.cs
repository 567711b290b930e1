namespace Mergefall.Platform.Tweening;

/// <summary>A float tween through a getter and a setter.</summary>
internal sealed class FloatTweener : ValueTweener<float>
{
    internal Func<float> Getter = null!;
    internal Action<float> Setter = null!;

    protected override float Read() => Getter();

    protected override void Write(float value) => Setter(value);

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Interpolate(float factor) => Start + (Change * factor);

    internal override void ReturnToPool() => Runner.Pools.Float.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
    }
}
