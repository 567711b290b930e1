namespace Mergefall.Platform.Tweening;

/// <summary>
/// A tween of one value from a start (read at startup, or set by From) to an end. Subclasses say how to read,
/// write, add and interpolate their value type.
/// </summary>
internal abstract class ValueTweener<T> : TweenCore where T : struct
{
    /// <summary>The end value as given (or the offset, when relative).</summary>
    internal T Given;
    internal T Start;
    internal T End;
    internal T Change;

    protected abstract T Read();

    protected abstract void Write(T value);

    protected abstract T Add(T a, T b);

    protected abstract T Subtract(T a, T b);

    /// <summary>Start + Change * factor.</summary>
    protected abstract T Interpolate(float factor);

    protected virtual T ComputeChange() => Subtract(End, Start);

    protected override bool OnStartup()
    {
        if (!IsFrom)
        {
            Start = Read();
            End = IsRelative ? Add(Start, Given) : Given;
        }

        Change = ComputeChange();
        return true;
    }

    internal override void ApplyFrom(bool relative)
    {
        var current = Read();
        End = current;
        Start = relative ? Add(current, Given) : Given;
        IsFrom = true;
        Write(Start);
    }

    internal override bool ApplyState(bool fireCallbacks)
    {
        Write(Interpolate(Factor()));
        return true;
    }

    internal override void Reset()
    {
        base.Reset();
        Given = Start = End = Change = default;
    }
}
