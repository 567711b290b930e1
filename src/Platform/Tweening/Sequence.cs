namespace Mergefall.Platform.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens and callbacks played as one tween. Build it before it first
/// updates (the frame it was created in); later edits are ignored with a warning. Nested tweens leave the
/// runner: their own update type, time scale and autoKill no longer apply, and they cannot be killed alone.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    internal Sequence(SequenceCore core) => Handle = new TweenHandle(core);

    /// <summary>The plain handle to this sequence.</summary>
    public TweenHandle Handle { get; }

    private SequenceCore? Core => Handle.Core as SequenceCore;

    /// <summary>Adds a tween at the end of the timeline (its delay shifts it later).</summary>
    public Sequence Append<T>(T tween) where T : struct, ITweenHandle => Add(tween, "Append", static (s, c) => s.Append(c));

    /// <summary>Adds a tween at the start of the item added last, so both play together.</summary>
    public Sequence Join<T>(T tween) where T : struct, ITweenHandle => Add(tween, "Join", static (s, c) => s.Join(c));

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert<T>(float time, T tween) where T : struct, ITweenHandle
    {
        var s = Core;
        var child = tween.Handle.Core;
        if (s != null && s.CanEdit("Insert") && CanNest(s, child))
        {
            s.Insert(MathF.Max(0f, time), child!);
            s.Runner.MarkListsDirty();
        }

        return this;
    }

    /// <summary>Adds an empty stretch at the end; a following Join starts with it.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var s = Core;
        if (s != null && s.CanEdit("AppendInterval"))
        {
            s.AppendInterval(seconds);
        }

        return this;
    }

    /// <summary>Shifts everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        var s = Core;
        if (s != null && s.CanEdit("PrependInterval"))
        {
            s.PrependInterval(seconds);
        }

        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Core;
        if (s != null && s.CanEdit("AppendCallback"))
        {
            s.InsertCallback(s.Duration, callback);
        }

        return this;
    }

    /// <summary>Adds a callback at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Core;
        if (s != null && s.CanEdit("InsertCallback"))
        {
            s.InsertCallback(MathF.Max(0f, time), callback);
        }

        return this;
    }

    private Sequence Add<T>(T tween, string operation, Action<SequenceCore, TweenCore> add) where T : struct, ITweenHandle
    {
        var s = Core;
        var child = tween.Handle.Core;
        if (s != null && s.CanEdit(operation) && CanNest(s, child))
        {
            add(s, child!);
            s.Runner.MarkListsDirty();
        }

        return this;
    }

    private static bool CanNest(SequenceCore s, TweenCore? child)
    {
        if (child == null || !child.Active)
        {
            Debug.LogWarning("Sequence: a tween that is no longer active cannot be added.");
            return false;
        }

        if (child == s || child.Parent != null || child.CreationLocked || child.Runner != s.Runner)
        {
            Debug.LogWarning("Sequence: a tween that already runs or belongs to a sequence cannot be added.");
            return false;
        }

        return true;
    }

    public static implicit operator TweenHandle(Sequence s) => s.Handle;

    public bool Equals(Sequence other) => Handle.Equals(other.Handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => Handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
