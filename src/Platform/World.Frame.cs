using Mergefall.Platform.Scene;

namespace Mergefall.Platform;

public sealed partial class World
{
    private const int MaxPhysicsStepsPerFrame = 5;
    private float _physicsAccumulator;

    /// <summary>
    /// True when the last frame took longer than the loop can catch up: its real time went past the clock's cap
    /// (the rest was dropped), or it held more physics steps than one frame runs.
    /// </summary>
    public bool IsRunningSlowly { get; private set; }

    /// <summary>
    /// Runs one frame: clock, main-thread queue, input, physics steps (FixedUpdate, fixed tweens, the world step
    /// and contacts), Start and Update, routines and scheduled calls, tweens, LateUpdate, destroys, scene load.
    /// </summary>
    public void Frame(float realDelta)
    {
        _current = this;
        Clock.BeginFrame(realDelta);
        MainThread.Drain();

        Input.BeginFrame();
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnInput();
        }

        // Components enabled since the last Start pass (in last frame's Update or LateUpdate, at the frame
        // boundary, or by input) start before the physics steps, so no FixedUpdate runs before its Start.
        RunStarts();
        RunPhysics();

        RunStarts();
        RunHooks(_updates, static c => c.Update());
        var dt = Clock.DeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnUpdate(dt);
        }

        Routines.Update();
        Scheduler.Update();

        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);

        RunHooks(_lateUpdates, static c => c.LateUpdate());
        Tweens.LateUpdate(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnLateUpdate();
        }

        FlushDestroys();
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
    }

    private void RunPhysics()
    {
        var fixedDt = Clock.FixedDeltaTime;
        _physicsAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= fixedDt - 1e-5f && steps < MaxPhysicsStepsPerFrame)
        {
            Clock.EnterFixedStep();
            RunHooks(_fixedUpdates, static c => c.FixedUpdate());
            Tweens.FixedUpdate(fixedDt, Clock.TimeScale);
            for (var i = 0; i < _systems.Count; i++)
            {
                _systems[i].OnFixedStep(fixedDt);
            }

            Clock.ExitFixedStep();
            _physicsAccumulator -= fixedDt;
            steps++;
        }

        // Judged on the real frame time: the capped game delta alone never shows a stall longer than the cap.
        var backlog = _physicsAccumulator >= fixedDt;
        IsRunningSlowly = backlog || Clock.UnscaledDeltaTime > Clock.MaximumDeltaTime;
        if (backlog)
        {
            // Drop what cannot be caught up rather than spiralling into ever longer frames.
            _physicsAccumulator = 0f;
        }
    }

    private void RunStarts()
    {
        // Start may enable more components; they start in this same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c.StartPending = false;
            if (c.LiveEnabled && !c.Started && !c.IsDestroyed)
            {
                c.Started = true;
                Call(c, static x => x.Start());
            }
        }

        _pendingStarts.Clear();
    }

    private static void RunHooks(HookList list, Action<Component> hook)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            // Not yet started: enabled during this frame's Update or a physics step; it joins after its Start.
            if (c == null || !c.Started)
            {
                continue;
            }

            try
            {
                hook(c);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        list.Compact();
    }
}
