/*
 * Creates the runner's tweens. A factory takes an object from Pools, else from Spares, else makes
 * one, and hands it to Spawn, which sets the common running state and adds it to the normal list.
 * The factory then fills in the fields of its kind, so an ease of its own must be set after Spawn
 * has applied DefaultEase. The start of a getter-based value tween is read later, in
 * ValueTweener's OnStartup, unless From has set it.
 */
using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tweening;

public sealed partial class TweenRunner
{
    /// <summary>Tweens a float from the getter's value at startup to <paramref name="end"/>, writing through the setter.</summary>
    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        // Checked before Spawn: a throw after it would leave a live tween without delegates in the
        // normal list.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // The || binds tighter than ?:, so p is the pooled object or, with the pool empty, a
        // spare; a new one is made only when both stacks are empty.
        var t = Spawn(Pools.Float.TryPop(out var p) || Spares.Float.TryPop(out p) ? p : new FloatTweener(), duration);
        t.Getter = getter;
        t.Setter = setter;
        // OnStartup settles what this means: from a start of 2, a Given of 5 ends at 5, or at 7
        // when the tween is relative.
        t.Given = end;
        return new TweenHandle(t);
    }

    /// <summary>Tweens an int; each value is rounded half to even.</summary>
    public TweenHandle To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Spawn(Pools.Int.TryPop(out var p) || Spares.Int.TryPop(out p) ? p : new IntTweener(), duration);
        t.Getter = getter;
        t.Setter = setter;
        t.Given = end;
        return new TweenHandle(t);
    }

    /// <summary>Tweens a Vector2 (an anchored position, a size).</summary>
    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Spawn(Pools.Vector2.TryPop(out var p) || Spares.Vector2.TryPop(out p) ? p : new Vector2Tweener(), duration);
        t.Getter = getter;
        t.Setter = setter;
        t.Given = end;
        return new TweenHandle(t);
    }

    /// <summary>Tweens a Vector3 through a getter and a setter.</summary>
    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new TweenHandle(SpawnVector3(Vector3Binding.For(getter, setter), end, duration));
    }

    /// <summary>Tweens a colour, all four channels.</summary>
    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(SpawnColor(getter, setter, end, duration, alphaOnly: false));

    /// <summary>Tweens only the alpha of a colour; the other channels stay as the getter reports them.</summary>
    public TweenHandle ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        new(SpawnColor(getter, setter, new Color(0f, 0f, 0f, endAlpha), duration, alphaOnly: true));

    /// <summary>Calls <paramref name="onValue"/> with a float going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public TweenHandle Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = Spawn(Pools.Float.TryPop(out var p) || Spares.Float.TryPop(out p) ? p : new FloatTweener(), duration);
        t.From = from;
        t.Setter = onValue;
        t.Given = to;
        // Linear replaces the DefaultEase from Spawn, so the value moves evenly.
        return new TweenHandle(t).SetEase(Ease.Linear);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (game time unless independent).</summary>
    public TweenHandle DelayedCall(float delay, Action callback, bool independent = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The delay is the tween's duration, so a negative or non-finite one becomes 0; a plain
        // Kill before the end fires OnKill and drops the callback.
        var t = Spawn(Pools.Empty.TryPop(out var p) || Spares.Empty.TryPop(out p) ? p : new EmptyTweener(), delay);
        t.Ease = Ease.Linear;
        t.Independent = independent;
        t.OnComplete = callback;
        return new TweenHandle(t);
    }

    /// <summary>A punch through a getter and a setter: swings around the start value and ends on it.</summary>
    public TweenHandle Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new TweenHandle(SpawnPunch(Vector3Binding.For(getter, setter), punch, duration, vibrato, elasticity));
    }

    /// <summary>An empty sequence; fill it with Append, Join, Insert and intervals before it first updates.</summary>
    public Sequence Sequence()
    {
        var s = Spawn(Pools.Sequence.TryPop(out var p) || Spares.Sequence.TryPop(out p) ? p : new SequenceCore(), 0f);
        s.Ease = Ease.Linear;
        return new Sequence(s);
    }

    internal Vector3Tweener SpawnVector3(Vector3Binding binding, Vector3 end, float duration)
    {
        var t = Spawn(Pools.Vector3.TryPop(out var p) || Spares.Vector3.TryPop(out p) ? p : new Vector3Tweener(), duration);
        t.Binding = binding;
        t.Given = end;
        if (binding.Transform != null)
        {
            // Lets Kill, Pause and the like find the tween by its transform; a getter/setter tween
            // gets no target here.
            t.SetTarget(binding.Transform);
        }

        return t;
    }

    internal PunchTweener SpawnPunch(Vector3Binding binding, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = Spawn(Pools.Punch.TryPop(out var p) || Spares.Punch.TryPop(out p) ? p : new PunchTweener(), duration);
        t.Binding = binding;
        t.Ease = Ease.OutQuad;
        // Takes t.Duration, not the argument, since Spawn has clamped it: -1 or NaN arrives as 0.
        t.Setup(punch, t.Duration, vibrato, elasticity);
        if (binding.Transform != null)
        {
            t.SetTarget(binding.Transform);
        }

        return t;
    }

    internal PathTweener SpawnPath(Transform transform, TransformProperty property, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, int resolution, bool closed)
    {
        var t = Spawn(Pools.Path.TryPop(out var p) || Spares.Path.TryPop(out p) ? p : new PathTweener(), duration);
        t.Binding = Vector3Binding.For(transform, property);
        t.SetTarget(transform);
        t.PathType = type;
        t.Resolution = Math.Max(1, resolution);
        t.Closed = closed;
        // A span can't be stored in the tween, so the points have to be taken in during this call.
        t.SetWaypoints(waypoints);
        return t;
    }

    /// <summary>
    /// Serves To and ToAlpha; for the latter only the alpha of end carries meaning, its other
    /// channels being zeros.
    /// </summary>
    private ColorTweener SpawnColor(Func<Color> getter, Action<Color> setter, Color end, float duration, bool alphaOnly)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Spawn(Pools.Color.TryPop(out var p) || Spares.Color.TryPop(out p) ? p : new ColorTweener(), duration);
        t.Getter = getter;
        t.Setter = setter;
        t.Given = end;
        t.AlphaOnly = alphaOnly;
        return t;
    }

    /// <summary>
    /// Expects a new object or one that Recycle has Reset, as it leaves the other fields as they
    /// are.
    /// </summary>
    private T Spawn<T>(T t, float duration) where T : TweenCore
    {
        // A spare has no runner until now, and ReturnToPool needs one to reach Pools.
        t.Runner = this;
        // The finite test is needed because Max alone would let infinity and NaN through: 0.3
        // stays 0.3, while -2, NaN and infinity give 0.
        t.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        t.Ease = DefaultEase;
        t.Active = true;
        t.Playing = true;
        t.DelayComplete = true;
        // RunPass and Apply read the count before looping, so a tween added by a callback is not
        // visited in that walk; Relist moves it if its update type changes.
        _normal.Add(t);
        return t;
    }
}
