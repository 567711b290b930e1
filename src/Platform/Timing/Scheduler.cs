using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Timing;

/// <summary>
/// Calls scheduled on game time (<c>Invoke</c>, <c>InvokeRepeating</c>). They run after the routines, at most
/// once per frame each, never in the frame they were scheduled, and never while the time scale is 0.
/// They survive deactivation and die with their component.
/// </summary>
public sealed class Scheduler
{
    private const float MinimumRate = 0.00001f;

    // Calls made ahead, about the most a busy game has pending at once, so that play makes none.
    private const int CallsAhead = 64;

    private readonly Clock _clock;
    private readonly List<ScheduledCall> _calls = new(CallsAhead);

    // Finished calls are kept for reuse: a game schedules calls all the time (effects returning to their pools),
    // and a new object for each would be garbage every time. Calls are never handed out, so reuse is safe.
    private readonly Stack<ScheduledCall> _free = new(CallsAhead);

    internal Scheduler(Clock clock)
    {
        _clock = clock;
        for (var i = 0; i < CallsAhead; i++)
        {
            _free.Push(new ScheduledCall());
        }
    }

    public int Count => _calls.Count;

    internal void Schedule(Component owner, Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (rate != 0f && rate <= MinimumRate)
        {
            Debug.LogError($"InvokeRepeating on \"{owner.SceneObject.Name}\" needs a rate above {MinimumRate}.");
            return;
        }

        var call = _free.Count > 0 ? _free.Pop() : new ScheduledCall();
        call.Set(owner, action, _clock.Time + delay, rate, _clock.FrameCount);
        _calls.Add(call);
    }

    internal void Cancel(Component owner, Action action)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && c.Action == action)
            {
                c.Cancelled = true;
            }
        }
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner)
            {
                c.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Component owner, Action? action)
    {
        foreach (var c in _calls)
        {
            if (!c.Cancelled && c.Owner == owner && (action == null || c.Action == action))
            {
                return true;
            }
        }

        return false;
    }

    internal void Update()
    {
        var frame = _clock.FrameCount;
        var now = _clock.Time;
        var n = _calls.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.CreatedFrame >= frame || now < c.Due)
            {
                continue;
            }

            if (c.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }

            if (c.Rate > 0f)
            {
                c.Due += c.Rate;
            }
            else
            {
                c.Cancelled = true;
            }

            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled)
            {
                c.Set(null!, null!, 0f, 0f, 0);
                _free.Push(c);
            }
            else
            {
                _calls[kept++] = c;
            }
        }

        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private sealed class ScheduledCall
    {
        public Component Owner = null!;
        public Action Action = null!;
        public float Rate;
        public int CreatedFrame;
        public float Due;
        public bool Cancelled;

        public void Set(Component owner, Action action, float due, float rate, int createdFrame)
        {
            Owner = owner;
            Action = action;
            Due = due;
            Rate = rate;
            CreatedFrame = createdFrame;
            Cancelled = false;
        }
    }
}
