/*
 * Plays a timeline of child tweens and callbacks by moving one playhead, _timeline, over it. While
 * the sequence is still editable, the Insert, Append and interval methods place items and stretch
 * Duration. Once it runs, ApplyState compares the completed loops with those already applied,
 * finishes each outstanding leg, and then moves to the current position. DriveTo picks the
 * direction, and the forward or backward pass hands each child its local time through NestedGoto.
 */
namespace Mergefall.Platform.Tweening;

/// <summary>
/// A timeline of nested tweens and callbacks. The sequence's own loop state maps to a timeline position
/// (through its ease); moving the timeline drives every item it crosses, in insertion order going forward
/// and in reverse order going back. Nested tweens start when the playhead first reaches them. Incremental
/// loops play like Restart loops. A callback fires each time the playhead crosses it, in either direction.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private readonly List<SequenceItem> _items = [];
    /// <summary>
    /// Where Join places the next tween. It includes the delay of the tween added last, and
    /// callbacks leave it alone.
    /// </summary>
    private float _lastInsert;
    private float _timeline;
    /// <summary>
    /// Legs already driven to their end; ApplyState catches this up with CompletedLoops.
    /// </summary>
    private int _appliedLoops;
    /// <summary>
    /// True from startup or a rewind until the next drive ends, so that a callback exactly at the
    /// playhead can still fire.
    /// </summary>
    private bool _atLegStart;

    internal int ItemCount => _items.Count;

    internal TweenCore? ChildAt(int index) => _items[index].Tween;

    internal bool CanEdit(string operation)
    {
        if (CreationLocked || !Active)
        {
            Debug.LogWarning($"Sequence.{operation} ignored: the sequence has already started or is no longer active.");
            return false;
        }

        return true;
    }

    internal void Insert(float at, TweenCore child)
    {
        // The child's delay becomes part of its start time and is then cleared, so it is not
        // waited for twice. AutoKill goes off because later legs may play the child again, and the
        // lock and parent make CanNest refuse to add it a second time.
        at += child.Delay;
        child.Delay = 0f;
        child.ElapsedDelay = 0f;
        child.DelayComplete = true;
        child.AutoKill = false;
        child.CreationLocked = true;
        child.Parent = this;
        if (child.IsInfinite)
        {
            // A huge but finite count gives the item a finite end. A 0.5 second child then ends
            // after about 1.07 billion seconds, and anything appended later starts there.
            child.Loops = int.MaxValue;
        }

        var end = (float)(at + ((double)child.Duration * child.Loops));
        _items.Add(new SequenceItem { Tween = child, Start = at, End = end });
        _lastInsert = at;
        Duration = MathF.Max(Duration, end);
    }

    internal void Append(TweenCore child) => Insert(Duration, child);

    internal void Join(TweenCore child) => Insert(_lastInsert, child);

    internal void InsertCallback(float at, Action callback)
    {
        _items.Add(new SequenceItem { Callback = callback, Start = at, End = at });
        Duration = MathF.Max(Duration, at);
    }

    internal void AppendInterval(float interval)
    {
        // Set before Duration grows, so a following Join starts with the interval and not after
        // it.
        _lastInsert = Duration;
        Duration += MathF.Max(0f, interval);
    }

    internal void PrependInterval(float interval)
    {
        if (interval <= 0f)
        {
            return;
        }

        // Items are structs and the list indexer returns copies, so the shift is written through a
        // span. The list must not change size while the span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < span.Length; i++)
        {
            span[i].Start += interval;
            span[i].End += interval;
        }

        _lastInsert += interval;
        Duration += interval;
    }

    protected override bool OnStartup()
    {
        // A sequence's delay is a leading interval, played again on every loop.
        if (Delay > 0f)
        {
            PrependInterval(Delay);
            Delay = 0f;
        }

        _timeline = 0f;
        _appliedLoops = 0;
        _atLegStart = true;
        return true;
    }

    internal override bool ApplyState(bool fireCallbacks)
    {
        var targetLoops = CompletedLoops;
        if (targetLoops < _appliedLoops)
        {
            // Only a parent playing backwards gets here: go straight to the target point.
            _appliedLoops = targetLoops;
        }

        // Each finished leg is driven to its end even when one update spans several, so no
        // callback is skipped. With three Restart loops of 2 seconds, a jump to 0.5 seconds into
        // the third drives to 2, rewinds, drives to 2, rewinds, then drives on.
        while (_appliedLoops < targetLoops)
        {
            DriveTo(LegEnd(_appliedLoops), fireCallbacks);
            if (!Active)
            {
                return true;
            }

            _appliedLoops++;
            // Yoyo turns round where it stands, and the final loop keeps its end state; other legs
            // begin again from zero.
            if (LoopType != LoopType.Yoyo && (IsInfinite || _appliedLoops < Loops))
            {
                Rewind();
            }
        }

        if (!IsComplete)
        {
            DriveTo(TimelineAt(CompletedLoops, Position), fireCallbacks);
        }

        return true;
    }

    private float LegEnd(int leg) => LoopType == LoopType.Yoyo && (leg & 1) == 1 ? 0f : Duration;

    private float TimelineAt(int leg, float x)
    {
        if (Duration <= 0f)
        {
            return 0f;
        }

        var u = x / Duration;
        if (LoopType == LoopType.Yoyo && (leg & 1) == 1)
        {
            // Time is reversed before easing. On leg 1 of a 4 second Yoyo, x = 1 gives u = 0.75,
            // which is 3 seconds with a linear ease.
            u = 1f - u;
        }

        return Evaluate(u) * Duration;
    }

    /// <summary>Puts every started item back at its beginning, last to first, without callbacks.</summary>
    private void Rewind()
    {
        // When two tweens drive the same value, the one added first writes last, so its start
        // value stands.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Tween;
            if (child is { StartupDone: true })
            {
                child.NestedGoto(0f, fireCallbacks: false);
            }
        }

        _timeline = 0f;
        _atLegStart = true;
    }

    private void DriveTo(float to, bool fireCallbacks)
    {
        var from = _timeline;
        if (to >= from)
        {
            DriveForward(from, to, fireCallbacks);
        }
        else
        {
            DriveBackward(from, to, fireCallbacks);
        }

        _atLegStart = false;
        _timeline = to;
    }

    private void DriveForward(float from, float to, bool fireCallbacks)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (!Active)
            {
                return;
            }

            var item = _items[i];
            if (item.Start > to)
            {
                // Items are in insertion order, not sorted by start, so a later entry may still be
                // due.
                continue;
            }

            if (item.Callback != null)
            {
                // A callback fires when the playhead passes it; one at the very start of a leg fires once.
                var crossed = item.Start > from || (_atLegStart && item.Start == from);
                if (crossed && fireCallbacks)
                {
                    Fire(item.Callback);
                }

                continue;
            }

            var child = item.Tween!;
            if (item.End <= from && child.IsComplete)
            {
                continue;
            }

            // Past its end a child gets the largest float, so rounding in End cannot leave it just
            // short of complete.
            var local = to >= item.End ? float.MaxValue : MathF.Max(0f, to - item.Start);
            child.NestedGoto(local, fireCallbacks);
        }
    }

    private void DriveBackward(float from, float to, bool fireCallbacks)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (!Active)
            {
                return;
            }

            var item = _items[i];
            if (item.Callback != null)
            {
                // Going back includes the destination but not the origin, the mirror of the
                // forward test. A callback at 2 fires on reaching 2 and not again on leaving it.
                if (fireCallbacks && item.Start >= to && item.Start < from)
                {
                    Fire(item.Callback);
                }

                continue;
            }

            var child = item.Tween!;
            // Leaves out children wholly outside the stretch travelled and those never started,
            // which have nothing to undo.
            if (item.End < to || item.Start > from || !child.StartupDone)
            {
                continue;
            }

            child.NestedGoto(MathF.Max(0f, to - item.Start), fireCallbacks);
        }
    }

    internal override void ReturnToPool() => Runner.Pools.Sequence.Push(this);

    internal override void Reset()
    {
        base.Reset();
        // Drops the references to tweens and callbacks but keeps the list's storage for the next
        // use.
        _items.Clear();
        _lastInsert = 0f;
        _timeline = 0f;
        _appliedLoops = 0;
        _atLegStart = false;
    }
}
