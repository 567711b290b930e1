namespace Mergefall.Platform.Tweening;

/// <summary>
/// Fluent settings and controls for tweens and sequences: <c>t.SetEase(Ease.OutBack).SetDelay(1f).OnComplete(f)</c>.
/// Every call on an ended tween (or an empty handle) does nothing. Loops, delay, relative, From and autoKill
/// are fixed once the tween has first updated; later calls are ignored.
/// </summary>
public static class TweenOptions
{
    /// <summary>Sets the ease (Unset restores the default: OutQuad for tweeners, Linear for sequences).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.Ease = ease != Ease.Unset ? ease : c is SequenceCore ? Ease.Linear : c.Runner.DefaultEase;
        }

        return tween;
    }

    /// <summary>Sets the ease and its overshoot (back eases: 0 is a plain cubic) or amplitude (elastic eases).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : struct, ITweenHandle
    {
        tween.SetEase(ease);
        if (tween.Handle.Core is { } c)
        {
            c.Overshoot = overshoot;
        }

        return tween;
    }

    /// <summary>Sets an elastic ease with its amplitude and period (seconds; 0 = 0.3 of the duration).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : struct, ITweenHandle
    {
        tween.SetEase(ease, amplitude);
        if (tween.Handle.Core is { } c)
        {
            c.Period = period;
        }

        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (once; on a sequence, before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : struct, ITweenHandle
    {
        if (Unlocked(tween) is { } c)
        {
            // A sequence turns its delay into a leading interval at startup instead.
            c.Delay = MathF.Max(0f, seconds);
            c.DelayComplete = c.Delay <= 0f || c is SequenceCore;
        }

        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (0 means 1, -1 or less means for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (Unlocked(tween) is { } c)
        {
            c.Loops = loops == 0 ? 1 : loops < -1 ? -1 : loops;
            c.LoopType = loopType;
        }

        return tween;
    }

    /// <summary>An id (string, int or any object) that Kill, Complete, Pause, Play and IsTweening can match.</summary>
    public static T SetId<T>(this T tween, object? id) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.Id = id;
        }

        return tween;
    }

    /// <summary>The object the tween belongs to: matched like an id, and a destroyed target ends the tween quietly.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : struct, ITweenHandle
    {
        tween.Handle.Core?.SetTarget(target);
        return tween;
    }

    /// <summary>True: run on real time, whatever the game's time scale (the runner's time scale still applies).</summary>
    public static T SetUpdate<T>(this T tween, bool independent) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.Independent = independent;
        }

        return tween;
    }

    /// <summary>Chooses the pass (normal, late, fixed) and game or real time.</summary>
    public static T SetUpdate<T>(this T tween, UpdateType updateType, bool independent = false) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.Independent = independent;
            if (c.UpdateType != updateType)
            {
                c.UpdateType = updateType;
                c.Runner.Relist();
            }
        }

        return tween;
    }

    /// <summary>False keeps the tween alive (paused, complete) after it ends, until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : struct, ITweenHandle
    {
        if (Unlocked(tween) is { Parent: null } c)
        {
            c.AutoKill = autoKill;
        }

        return tween;
    }

    /// <summary>The end value is an offset from the start value read at startup (ignored on From tweens).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : struct, ITweenHandle
    {
        if (Unlocked(tween) is { IsFrom: false } c)
        {
            c.IsRelative = relative;
        }

        return tween;
    }

    /// <summary>
    /// Plays backwards: the target jumps to the given end value now and tweens back to the value it has now.
    /// With <paramref name="relative"/>, the jump is to the current value plus the given one.
    /// </summary>
    public static T From<T>(this T tween, bool relative = false) where T : struct, ITweenHandle
    {
        if (Unlocked(tween) is { IsFrom: false } c)
        {
            c.IsRelative = false;
            try
            {
                c.ApplyFrom(relative);
            }
            catch (Exception)
            {
                // The target is already gone: the tween ends quietly.
                c.Runner.Kill(c);
            }
        }

        return tween;
    }

    /// <summary>This tween's own speed factor (1 = normal); ignored inside a sequence.</summary>
    public static T SetTimeScale<T>(this T tween, float timeScale) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.TimeScale = MathF.Max(0f, timeScale);
        }

        return tween;
    }

    /// <summary>Once, at startup (after the delay), before the first value is written.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnStart = callback;
        }

        return tween;
    }

    /// <summary>At startup after OnStart, and on every Play that resumes a started tween.</summary>
    public static T OnPlay<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnPlay = callback;
        }

        return tween;
    }

    /// <summary>After every write of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnUpdate = callback;
        }

        return tween;
    }

    /// <summary>At the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnStepComplete = callback;
        }

        return tween;
    }

    /// <summary>When the tween reaches its end (never for infinite loops; not on a plain Kill).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnComplete = callback;
        }

        return tween;
    }

    /// <summary>When the tween dies, however it ends (after OnComplete when it completes).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnKill = callback;
        }

        return tween;
    }

    /// <summary>When a playing tween is paused, or completes with autoKill off.</summary>
    public static T OnPause<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { } c)
        {
            c.OnPause = callback;
        }

        return tween;
    }

    /// <summary>Ends the tween where it is (OnKill only), or with <paramref name="complete"/> at its end first.</summary>
    public static void Kill<T>(this T tween, bool complete = false) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { Active: true, Parent: null } c)
        {
            if (complete)
            {
                c.CompleteNow(withCallbacks: false);
            }

            c.Runner.Kill(c);
        }
    }

    /// <summary>Jumps to the end: OnUpdate and OnComplete fire, the rest only <paramref name="withCallbacks"/>.</summary>
    public static void Complete<T>(this T tween, bool withCallbacks = false) where T : struct, ITweenHandle
    {
        if (tween.Handle.Core is { Parent: null } c)
        {
            c.CompleteNow(withCallbacks);
        }
    }

    /// <summary>Stops advancing; OnPause fires if it was playing.</summary>
    public static T Pause<T>(this T tween) where T : struct, ITweenHandle
    {
        tween.Handle.Core?.Pause();
        return tween;
    }

    /// <summary>Resumes an unfinished tween; OnPlay fires if it had started.</summary>
    public static T Play<T>(this T tween) where T : struct, ITweenHandle
    {
        tween.Handle.Core?.Play();
        return tween;
    }

    private static TweenCore? Unlocked<T>(T tween) where T : struct, ITweenHandle =>
        tween.Handle.Core is { CreationLocked: false } c ? c : null;
}
