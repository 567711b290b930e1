using System.Numerics;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// Game code's way to the current world's tweens: create value tweens and sequences, and find tweens by id or
/// target across components. <c>Tween.To(() =&gt; v, x =&gt; v = x, 1f, 0.5f).SetEase(Ease.OutBack)</c>.
/// Transform tweens are extension methods on the transform (<see cref="TransformTweens"/>).
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => (World.Current ?? throw new InvalidOperationException("No world is current.")).Tweens;

    /// <summary>Multiplies every tween's delta (the runner's time scale).</summary>
    public static float TimeScale
    {
        get => Runner.TimeScale;
        set => Runner.TimeScale = value;
    }

    /// <summary>Tweens a float through a getter (read once, at startup) and a setter (every update).</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) => Runner.To(getter, setter, end, duration);

    /// <summary>Tweens an int; each value is rounded half to even.</summary>
    public static TweenHandle To(Func<int> getter, Action<int> setter, int end, float duration) => Runner.To(getter, setter, end, duration);

    /// <summary>Tweens a Vector2, such as an interface rectangle's anchored position.</summary>
    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Runner.To(getter, setter, end, duration);

    /// <summary>Tweens a Vector3 through a getter and a setter.</summary>
    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Runner.To(getter, setter, end, duration);

    /// <summary>Tweens a colour (materials and interface elements build their shortcuts on this).</summary>
    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Runner.To(getter, setter, end, duration);

    /// <summary>Tweens only a colour's alpha.</summary>
    public static TweenHandle ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        Runner.ToAlpha(getter, setter, endAlpha, duration);

    /// <summary>Calls <paramref name="onValue"/> with a float going linearly from one value to another.</summary>
    public static TweenHandle Float(float from, float to, float duration, Action<float> onValue) => Runner.Float(from, to, duration, onValue);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static TweenHandle DelayedCall(float delay, Action callback, bool independent = false) =>
        Runner.DelayedCall(delay, callback, independent);

    /// <summary>A punch of a Vector3 through a getter and a setter.</summary>
    public static TweenHandle Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Runner.Punch(getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence() => Runner.Sequence();

    /// <summary>Kills the tweens whose id or target is <paramref name="idOrTarget"/> (after completing them if asked).</summary>
    public static int Kill(object idOrTarget, bool complete = false) => Runner.Kill(idOrTarget, complete);

    /// <summary>Kills every tween, completing them first if asked.</summary>
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Sends matching tweens to their end (see <see cref="TweenOptions.Complete{T}"/>).</summary>
    public static int Complete(object idOrTarget, bool withCallbacks = false) => Runner.Complete(idOrTarget, withCallbacks);

    /// <summary>Pauses matching tweens.</summary>
    public static int Pause(object idOrTarget) => Runner.Pause(idOrTarget);

    /// <summary>Resumes matching unfinished tweens.</summary>
    public static int Play(object idOrTarget) => Runner.Play(idOrTarget);

    /// <summary>True while a matching tween is alive and unfinished (and, with <paramref name="playing"/>, not paused).</summary>
    public static bool IsTweening(object idOrTarget, bool playing = false) => Runner.IsTweening(idOrTarget, playing);
}
