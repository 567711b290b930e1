using System.Collections;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Timing;

/// <summary>A handle to a started routine. It never reaches another routine: ids are not reused.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly long Id;

    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Id = routine.Id;
    }

    public bool IsRunning => Routine != null && Routine.Id == Id && !Routine.Finished;

    public bool Equals(RoutineHandle other) => Routine == other.Routine && Id == other.Id;

    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);

    public override int GetHashCode() => Id.GetHashCode();

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
    Child,
}

/// <summary>One running routine. Records are reused once finished and dropped from the list, under a new id.</summary>
internal sealed class Routine
{
    public long Id;
    public Component Owner = null!;
    public IEnumerator Body = null!;
    public bool Finished;
    public RoutineWait Wait;
    public float ResumeAt;
    public int YieldFrame;
    public Func<bool>? Condition;
    public Routine? Child;

    /// <summary>The id <see cref="Child"/> had when waited for: a record reused since is another routine.</summary>
    public long ChildId;

    /// <summary>True when <see cref="Child"/> was started by this routine (a yielded iterator) and ends with it.</summary>
    public bool OwnsChild;

    /// <summary>The routine that yielded this one as a nested iterator and waits for it.</summary>
    public Routine? Parent;

    public void Begin(long id, Component owner, IEnumerator body, Routine? parent)
    {
        Id = id;
        Owner = owner;
        Body = body;
        Finished = false;
        Wait = RoutineWait.NextFrame;
        ResumeAt = 0f;
        YieldFrame = 0;
        Condition = null;
        Child = null;
        ChildId = 0;
        OwnsChild = false;
        Parent = parent;
    }

    /// <summary>Lets go of what the finished routine held, so a record kept for reuse keeps nothing alive.</summary>
    public void Release()
    {
        Owner = null!;
        Body = null!;
        Condition = null;
        Child = null;
        Parent = null;
    }
}

/// <summary>
/// Runs the world's routines (C# iterators) after <c>Update</c>. A routine runs at once up to its first
/// yield and never resumes in the frame it yielded. Yield null for one frame, a <see cref="YieldInstruction"/>,
/// another iterator (run nested) or a <see cref="RoutineHandle"/> to wait for it.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = [];
    private readonly Stack<Routine> _spare = new();
    private long _nextId = 1;

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _routines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Debug.LogError($"Routine couldn't be started because \"{owner.SceneObject.Name}\" is inactive.");
            return default;
        }

        return new RoutineHandle(StartInternal(owner, body));
    }

    private Routine StartInternal(Component owner, IEnumerator body)
    {
        var r = Take(owner, body, null);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            Finish(handle.Routine!);
        }
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].Finished = true;
            }
        }
    }

    internal void Update()
    {
        var frame = _clock.FrameCount;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Finished || r.YieldFrame >= frame || !IsReady(r))
            {
                continue;
            }

            Advance(r);
        }

        // Finished records leave the list and are kept for the next routines started.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished)
            {
                r.Release();
                _spare.Push(r);
            }
            else
            {
                _routines[kept++] = r;
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private Routine Take(Component owner, IEnumerator body, Routine? parent)
    {
        var r = _spare.Count > 0 ? _spare.Pop() : new Routine();
        r.Begin(_nextId++, owner, body, parent);
        return r;
    }

    private bool IsReady(Routine r)
    {
        try
        {
            return r.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.GameSeconds => _clock.Time >= r.ResumeAt,
                RoutineWait.RealSeconds => _clock.UnscaledTime >= r.ResumeAt,
                RoutineWait.Until => r.Condition!(),
                RoutineWait.While => !r.Condition!(),
                RoutineWait.Child => r.Child!.Finished || r.Child.Id != r.ChildId,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Finish(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        try
        {
            if (!r.Body.MoveNext())
            {
                Finish(r);
                ResumeParent(r);
                return;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Finish(r);
            ResumeParent(r);
            return;
        }

        if (r.Finished)
        {
            // The routine stopped itself (or its owner went inactive) inside MoveNext.
            return;
        }

        r.YieldFrame = _clock.FrameCount;
        r.Condition = null;
        r.Child = null;
        r.OwnsChild = false;
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Wait = RoutineWait.GameSeconds;
                r.ResumeAt = _clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineWait.RealSeconds;
                r.ResumeAt = _clock.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                r.Wait = RoutineWait.Until;
                r.Condition = w.Condition;
                break;
            case WaitWhile w:
                r.Wait = RoutineWait.While;
                r.Condition = w.Condition;
                break;
            case IEnumerator nested:
                r.Wait = RoutineWait.Child;
                r.OwnsChild = true;
                r.Child = StartNested(r, nested);
                r.ChildId = r.Child.Id;
                break;
            case RoutineHandle h when h.IsRunning:
                r.Wait = RoutineWait.Child;
                r.Child = h.Routine;
                r.ChildId = h.Id;
                break;
            default:
                r.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private Routine StartNested(Routine parent, IEnumerator body)
    {
        var child = Take(parent.Owner, body, parent);
        _routines.Add(child);
        Advance(child);
        return child;
    }

    /// <summary>
    /// A nested routine that ends on a later frame hands control straight back to its parent, as if its body
    /// were written inline; without this every level of nesting would add a frame. One that ends during its
    /// first run leaves the parent to resume next frame (the parent is still inside its own step then).
    /// </summary>
    private void ResumeParent(Routine child)
    {
        if (child.Parent is { Finished: false, Wait: RoutineWait.Child } parent && parent.Child == child
            && parent.ChildId == child.Id
            && parent.YieldFrame < _clock.FrameCount)
        {
            Advance(parent);
        }
    }

    /// <summary>Ends a routine and the nested routine it started; a routine it only waits for goes on.</summary>
    private static void Finish(Routine r)
    {
        r.Finished = true;
        if (r.OwnsChild && r.Child is { Finished: false } child && child.Id == r.ChildId)
        {
            Finish(child);
        }
    }
}
