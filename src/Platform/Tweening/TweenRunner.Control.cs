namespace Mergefall.Platform.Tweening;

public sealed partial class TweenRunner
{
    private enum Operation
    {
        Kill,
        KillComplete,
        Complete,
        CompleteWithCallbacks,
        Pause,
        Play,
        IsTweening,
        IsPlaying,
    }

    /// <summary>Kills the tweens whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false) =>
        Apply(Key(idOrTarget), complete ? Operation.KillComplete : Operation.Kill, stopAtFirst: false);

    /// <summary>Kills every tween that is not nested in a sequence.</summary>
    public int KillAll(bool complete = false) => Apply(null, complete ? Operation.KillComplete : Operation.Kill, stopAtFirst: false);

    /// <summary>Sends the matching tweens to their end; infinite ones are left alone.</summary>
    public int Complete(object idOrTarget, bool withCallbacks = false) =>
        Apply(Key(idOrTarget), withCallbacks ? Operation.CompleteWithCallbacks : Operation.Complete, stopAtFirst: false);

    /// <summary>Pauses the matching tweens that are playing; returns how many.</summary>
    public int Pause(object idOrTarget) => Apply(Key(idOrTarget), Operation.Pause, stopAtFirst: false);

    /// <summary>Resumes the matching paused, unfinished tweens; returns how many.</summary>
    public int Play(object idOrTarget) => Apply(Key(idOrTarget), Operation.Play, stopAtFirst: false);

    /// <summary>True while a matching tween is alive and unfinished (and, with <paramref name="playing"/>, not paused).</summary>
    public bool IsTweening(object idOrTarget, bool playing = false) =>
        Apply(Key(idOrTarget), playing ? Operation.IsPlaying : Operation.IsTweening, stopAtFirst: true) > 0;

    /// <summary>A null key would match every tween; only KillAll may do that.</summary>
    private static object Key(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return idOrTarget;
    }

    /// <summary>
    /// Runs an operation on every top-level tween whose id equals <paramref name="key"/> (strings and ints by value)
    /// or whose target is it; null matches all. Tweens created by callbacks during the operation are not visited.
    /// </summary>
    private int Apply(object? key, Operation op, bool stopAtFirst)
    {
        _iterationDepth++;
        try
        {
            var hits = Apply(_normal, key, op, stopAtFirst);
            if (!stopAtFirst || hits == 0)
            {
                hits += Apply(_late, key, op, stopAtFirst);
            }

            if (!stopAtFirst || hits == 0)
            {
                hits += Apply(_fixed, key, op, stopAtFirst);
            }

            return hits;
        }
        finally
        {
            _iterationDepth--;
        }
    }

    private int Apply(TweenList list, object? key, Operation op, bool stopAtFirst)
    {
        var hits = 0;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var t = list.Items[i];
            if (!t.Active || t.Parent != null || !Matches(t, key) || !Run(t, op))
            {
                continue;
            }

            hits++;
            if (stopAtFirst)
            {
                break;
            }
        }

        return hits;
    }

    private static bool Matches(TweenCore t, object? key) =>
        key == null || ReferenceEquals(t.Target, key) || (t.Id != null && t.Id.Equals(key));

    private bool Run(TweenCore t, Operation op)
    {
        switch (op)
        {
            case Operation.Kill:
                Kill(t);
                return true;
            case Operation.KillComplete:
                t.CompleteNow(withCallbacks: false);
                Kill(t);
                return true;
            case Operation.Complete:
            case Operation.CompleteWithCallbacks:
                if (t.IsInfinite || t.IsComplete)
                {
                    return false;
                }

                t.CompleteNow(op == Operation.CompleteWithCallbacks);
                return true;
            case Operation.Pause:
                if (!t.Playing)
                {
                    return false;
                }

                t.Pause();
                return true;
            case Operation.Play:
                if (t.Playing || t.IsComplete)
                {
                    return false;
                }

                t.Play();
                return true;
            case Operation.IsTweening:
                return !t.IsComplete;
            default:
                return t.Playing && !t.IsComplete;
        }
    }
}
