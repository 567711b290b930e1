namespace Mergefall.Platform.Tweening;

/// <summary>
/// A colour tween through a getter and a setter. Alpha-only tweens change alpha and keep the other channels
/// as the getter reports them at each write, so a colour set elsewhere meanwhile is not undone.
/// </summary>
internal sealed class ColorTweener : ValueTweener<Color>
{
    internal Func<Color> Getter = null!;
    internal Action<Color> Setter = null!;
    internal bool AlphaOnly;

    protected override Color Read() => Getter();

    protected override void Write(Color value)
    {
        if (AlphaOnly)
        {
            var current = Getter();
            current.a = value.a;
            value = current;
        }

        Setter(value);
    }

    protected override Color Add(Color a, Color b) => a + b;

    protected override Color Subtract(Color a, Color b) => a - b;

    protected override Color Interpolate(float factor) => Start + (Change * factor);

    internal override void ReturnToPool() => Runner.Pools.Color.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
        AlphaOnly = false;
    }
}
