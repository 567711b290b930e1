namespace Mergefall.Platform.Tweening;

/// <summary>An int tween through a getter and a setter; values round half to even (banker's rounding).</summary>
internal sealed class IntTweener : ValueTweener<int>
{
    internal Func<int> Getter = null!;
    internal Action<int> Setter = null!;

    protected override int Read() => Getter();

    protected override void Write(int value) => Setter(value);

    protected override int Add(int a, int b) => a + b;

    protected override int Subtract(int a, int b) => a - b;

    protected override int Interpolate(float factor) =>
        (int)Math.Round(Start + ((double)Change * factor), MidpointRounding.ToEven);

    internal override void ReturnToPool() => Runner.Pools.Int.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
    }
}
