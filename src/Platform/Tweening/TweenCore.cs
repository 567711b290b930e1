using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// The state shared by every tween: timing, loops, ease, ids, callbacks. Pooled by its runner; the
/// <see cref="Generation"/> moves on every recycle so handles to the old use stop resolving.
/// </summary>
internal abstract class TweenCore
{
    private const int MaxStepCallbacksPerUpdate = 100_000;

    internal int Generation = 1;
    internal TweenRunner Runner = null!;

    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal float Delay;
    internal Ease Ease;
    internal float Overshoot = EaseFunctions.DefaultOvershoot;
    internal float Period;
    internal float TimeScale = 1f;
    internal UpdateType UpdateType;
    internal bool Independent;
    internal bool AutoKill = true;
    internal bool IsRelative;
    internal bool IsFrom;
    internal object? Id;
    internal object? Target;
    internal TargetKind TargetKind;

    internal Action? OnStart;
    internal Action? OnPlay;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;
    internal Action? OnPause;

    internal bool Active;
    internal bool Playing;
    internal bool DelayComplete;
    internal bool StartupDone;
    internal bool IsComplete;
    internal bool CreationLocked;
    internal float ElapsedDelay;
    internal float Position;
    internal int CompletedLoops;

    internal SequenceCore? Parent;

    internal bool InList;
    internal bool RecyclePending;

    internal bool IsInfinite => Loops == -1;

    /// <summary>Reads start values and computes the change. False when the target is gone.</summary>
    protected abstract bool OnStartup();

    /// <summary>Writes the value for the current loop state. False when the target is gone (the setter threw).</summary>
    internal abstract bool ApplyState(bool fireCallbacks);

    /// <summary>Puts the target on the from value now (From()); tween kinds without it ignore the call.</summary>
    internal virtual void ApplyFrom(bool relative)
    {
    }

    internal abstract void ReturnToPool();

    /// <summary>Clears setup and state for reuse by the pool; subclasses clear their own fields too.</summary>
    internal virtual void Reset()
    {
        Generation++;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        Ease = Ease.Unset;
        Overshoot = EaseFunctions.DefaultOvershoot;
        Period = 0f;
        TimeScale = 1f;
        UpdateType = UpdateType.Normal;
        Independent = false;
        AutoKill = true;
        IsRelative = false;
        IsFrom = false;
        Id = null;
        Target = null;
        TargetKind = TargetKind.None;
        OnStart = OnPlay = OnUpdate = OnStepComplete = OnComplete = OnKill = OnPause = null;
        Active = Playing = DelayComplete = StartupDone = IsComplete = CreationLocked = false;
        ElapsedDelay = Position = 0f;
        CompletedLoops = 0;
        Parent = null;
        RecyclePending = false;
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetKind = target switch
        {
            null => TargetKind.None,
            Transform => TargetKind.Transform,
            SceneObject => TargetKind.SceneObject,
            Component => TargetKind.Component,
            ITweenTarget => TargetKind.Custom,
            _ => TargetKind.None,
        };
    }

    internal bool TargetAlive() => TargetKind switch
    {
        TargetKind.None => true,
        TargetKind.Transform => !((Transform)Target!).SceneObject.IsDestroyed,
        TargetKind.SceneObject => !((SceneObject)Target!).IsDestroyed,
        TargetKind.Component => !((Component)Target!).IsDestroyed,
        _ => ((ITweenTarget)Target!).IsTweenTargetAlive,
    };

    /// <summary>The loop being played (the last one once complete).</summary>
    protected int Leg => IsComplete ? Math.Max(Loops - 1, 0) : CompletedLoops;

    /// <summary>Seconds into the loop being played.</summary>
    protected float LegTime => IsComplete ? Duration : Position;

    /// <summary>The eased progress of the current loop state, including the loop offset of incremental loops.</summary>
    protected float Factor()
    {
        var leg = Leg;
        var x = LegTime;
        var u = Duration > 0f ? x / Duration : 1f;
        switch (LoopType)
        {
            case LoopType.Yoyo when (leg & 1) == 1:
                return Evaluate(1f - u);
            case LoopType.Incremental:
                return leg + Evaluate(u);
            default:
                return Evaluate(u);
        }
    }

    protected float Evaluate(float u) => EaseFunctions.Evaluate(Ease, u, Duration, Overshoot, Period);

    /// <summary>Startup guarded against a dead target or a throwing getter.</summary>
    internal bool Startup()
    {
        StartupDone = true;
        if (!TargetAlive())
        {
            return false;
        }

        try
        {
            return OnStartup();
        }
        catch (Exception)
        {
            // The target went away under us (a getter that throws): the tween ends quietly.
            return false;
        }
    }

    /// <summary>One update of a tween the runner drives directly, by an already scaled delta.</summary>
    internal void Advance(float dt)
    {
        CreationLocked = true;
        if (!DelayComplete)
        {
            ElapsedDelay += dt;
            if (ElapsedDelay < Delay)
            {
                return;
            }

            dt = ElapsedDelay - Delay;
            ElapsedDelay = Delay;
            DelayComplete = true;
        }

        if (!StartupDone)
        {
            if (!Startup())
            {
                Runner.Kill(this);
                return;
            }

            Fire(OnStart);
            if (!Active)
            {
                return;
            }

            Fire(OnPlay);
            if (!Active)
            {
                return;
            }
        }
        else if (TargetKind != TargetKind.None && !TargetAlive())
        {
            Runner.Kill(this);
            return;
        }

        var before = CompletedLoops;
        StepPosition(dt);
        AfterMove(before, wasComplete: false, fireCallbacks: true);
    }

    /// <summary>Moves the playhead by dt over loop ends: A loop ends when the position reaches the duration.</summary>
    private void StepPosition(float dt)
    {
        if (Duration <= 0f)
        {
            // Nothing to play: jump to the end (an infinite zero-length tween counts as one loop).
            CompletedLoops = IsInfinite ? CompletedLoops + 1 : Loops;
            Position = 0f;
            IsComplete = !IsInfinite;
            return;
        }

        Position += dt;
        while (Position >= Duration && (IsInfinite || CompletedLoops < Loops))
        {
            Position -= Duration;
            CompletedLoops++;
        }

        if (!IsInfinite && CompletedLoops >= Loops)
        {
            CompletedLoops = Loops;
            Position = Duration;
            IsComplete = true;
        }
    }

    /// <summary>Writes the value, then fires OnUpdate, OnStepComplete per finished loop, OnComplete, and ends or pauses.</summary>
    private void AfterMove(int loopsBefore, bool wasComplete, bool fireCallbacks)
    {
        if (!ApplyStateGuarded(fireCallbacks))
        {
            return;
        }

        Fire(OnUpdate);
        if (fireCallbacks && OnStepComplete != null)
        {
            var steps = Math.Min(CompletedLoops - loopsBefore, MaxStepCallbacksPerUpdate);
            for (var i = 0; i < steps && Active; i++)
            {
                Fire(OnStepComplete);
            }
        }

        if (IsComplete && !wasComplete && Active)
        {
            Fire(OnComplete);
            if (Parent == null && Active)
            {
                FinishCompleted();
            }
        }
    }

    private void FinishCompleted()
    {
        if (AutoKill)
        {
            Runner.Kill(this);
            return;
        }

        if (Playing)
        {
            Playing = false;
            Fire(OnPause);
        }
    }

    private bool ApplyStateGuarded(bool fireCallbacks)
    {
        bool ok;
        try
        {
            ok = ApplyState(fireCallbacks);
        }
        catch (Exception)
        {
            // A setter that throws means the target is gone: end quietly.
            ok = false;
        }

        if (!ok && Active)
        {
            Runner.Kill(this);
        }

        return ok && Active;
    }

    /// <summary>
    /// Puts a tween nested in a sequence at <paramref name="time"/> seconds from its start (loops included),
    /// starting it first if the playhead reaches it for the first time.
    /// </summary>
    internal void NestedGoto(float time, bool fireCallbacks)
    {
        if (!Active)
        {
            return;
        }

        if (!StartupDone)
        {
            if (!Startup())
            {
                Runner.Kill(this);
                return;
            }

            if (fireCallbacks)
            {
                Fire(OnStart);
                Fire(OnPlay);
                if (!Active)
                {
                    return;
                }
            }
        }
        else if (TargetKind != TargetKind.None && !TargetAlive())
        {
            Runner.Kill(this);
            return;
        }

        var before = CompletedLoops;
        var wasComplete = IsComplete;
        var full = (double)Duration * Loops;
        if (Duration <= 0f || time >= full)
        {
            CompletedLoops = Loops;
            Position = Duration;
            IsComplete = true;
        }
        else
        {
            var k = (int)(time / Duration);
            CompletedLoops = k;
            Position = time - (k * Duration);
            IsComplete = false;
        }

        if (IsComplete && wasComplete)
        {
            return;
        }

        if (!fireCallbacks)
        {
            ApplyStateGuarded(false);
            return;
        }

        AfterMove(before, wasComplete, fireCallbacks: true);
    }

    /// <summary>
    /// Jumps to the final state. OnUpdate and OnComplete fire; OnStart, OnStepComplete and the callbacks inside
    /// a sequence only with <paramref name="withCallbacks"/>. Infinite tweens are left alone.
    /// </summary>
    internal void CompleteNow(bool withCallbacks)
    {
        if (!Active || IsInfinite || IsComplete)
        {
            return;
        }

        CreationLocked = true;
        DelayComplete = true;
        if (!StartupDone)
        {
            if (!Startup())
            {
                Runner.Kill(this);
                return;
            }

            if (withCallbacks)
            {
                Fire(OnStart);
                if (!Active)
                {
                    return;
                }
            }
        }

        var before = CompletedLoops;
        CompletedLoops = Loops;
        Position = Duration;
        IsComplete = true;
        if (!ApplyStateGuarded(withCallbacks))
        {
            return;
        }

        Fire(OnUpdate);
        if (withCallbacks && OnStepComplete != null)
        {
            var steps = Math.Min(CompletedLoops - before, MaxStepCallbacksPerUpdate);
            for (var i = 0; i < steps && Active; i++)
            {
                Fire(OnStepComplete);
            }
        }

        if (Active)
        {
            Fire(OnComplete);
            if (Active)
            {
                FinishCompleted();
            }
        }
    }

    internal void Pause()
    {
        if (Active && Playing && Parent == null)
        {
            Playing = false;
            Fire(OnPause);
        }
    }

    internal void Play()
    {
        if (!Active || Playing || IsComplete || Parent != null)
        {
            return;
        }

        Playing = true;
        if (StartupDone && DelayComplete)
        {
            Fire(OnPlay);
        }
    }

    internal static void Fire(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

