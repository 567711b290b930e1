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
    private readonly Clock _clock;
    private readonly List<ScheduledCall> _calls = [];

    internal Scheduler(Clock clock) => _clock = clock;

    public int Count => _calls.Count;

    internal void Schedule(Component owner, Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (rate != 0f && rate <= MinimumRate)
        {
            Debug.LogError($"InvokeRepeating on \"{owner.SceneObject.Name}\" needs a rate above {MinimumRate}.");
            return;
        }

        _calls.Add(new ScheduledCall(owner, action, _clock.Time + delay, rate, _clock.FrameCount));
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

        _calls.RemoveAll(static c => c.Cancelled);
    }

    private sealed class ScheduledCall(Component owner, Action action, float due, float rate, int createdFrame)
    {
        public readonly Component Owner = owner;
        public readonly Action Action = action;
        public readonly float Rate = rate;
        public readonly int CreatedFrame = createdFrame;
        public float Due = due;
        public bool Cancelled;
    }
}
