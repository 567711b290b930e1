/*
 * Checks when routines start, resume, nest, stop and end, by stepping a headless host frame by
 * frame. An owner component runs the routines, and both its Update and the routine bodies append
 * text with the frame number to one shared log. The assertions then compare or search that log, so
 * the wording of the entries is part of each check. Frame numbers count from 0, the value before
 * the first step.
 */
using System.Collections;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// constructor creates the owner object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Owner _owner;

    public RoutineTests() => _owner = new SceneObject("owner").AddComponent<Owner>();

    public void Dispose() => _host.Dispose();

    /// <summary>Runs the routines the tests give it and keeps one log of what happened, frame by frame.</summary>
    private sealed class Owner : Component
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// Marks where Update falls within a frame, so the log shows that routines resume after it.
        /// It adds an entry on each updated frame, which is why most tests filter or search the
        /// log.
        /// </summary>
        protected internal override void Update() => Log.Add("Update " + World.Clock.FrameCount);
    }

    /// <summary>
    /// Has no Update override and so logs nothing, which keeps string building out of the
    /// allocation measurement.
    /// </summary>
    private sealed class Quiet : Component;

    private int Frame => _host.World.Clock.FrameCount;

    /// <summary>
    /// Builds a routine that logs once at its start and once after each wait. As an iterator it
    /// runs nothing when called: "start" is logged when the routine is first advanced. Steps("r",
    /// null, null) started in frame 1 logs "r start 1", "r after null 2" and "r after null 3", then
    /// ends without another yield.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] waits)
    {
        _owner.Log.Add($"{name} start {Frame}");
        foreach (var w in waits)
        {
            yield return w;
            _owner.Log.Add($"{name} after {Describe(w)} {Frame}");
        }
    }

    /// <summary>
    /// Waits without a case of their own, such as WaitUntil and WaitWhile, are logged by type name,
    /// and the condition test searches for those names.
    /// </summary>
    private static string Describe(object? wait) => wait switch
    {
        null => "null",
        WaitForSeconds s => $"{s.Seconds}s",
        WaitForSecondsRealtime r => $"{r.Seconds}s real",
        _ => wait.GetType().Name,
    };

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstYieldAndResumesAfterUpdateOnLaterFrames()
    {
        // This step leaves "Update 1" as the first entry, which the slice [1..] drops. It also
        // makes the start frame 1 rather than 0.
        _host.StepFrame();
        _owner.StartRoutine(Steps("r", null, null));
        _host.StepFrames(3);

        Assert.Equal(["r start 1", "Update 2", "r after null 2", "Update 3", "r after null 3", "Update 4"], _owner.Log[1..]);
    }

    [Fact]
    public void ANestedRoutineIsWaitedForAndItsParentGoesOnInTheFrameItEnds()
    {
        IEnumerator Parent()
        {
            _owner.Log.Add($"parent start {Frame}");
            // Yielding an enumerator runs it as a nested routine at once, so parent and child both
            // log a start in frame 0.
            yield return Steps("child", null, new WaitForSeconds(0.1f));
            _owner.Log.Add($"parent after child {Frame}");
        }

        _owner.StartRoutine(Parent());
        _host.AdvanceGameSeconds(0.3f);

        var log = _owner.Log.FindAll(e => !e.StartsWith("Update", StringComparison.Ordinal));
        Assert.Equal("parent start 0", log[0]);
        Assert.Equal("child start 0", log[1]);
        Assert.Equal("child after null 1", log[2]);
        var childEnd = log[3];
        Assert.StartsWith("child after 0.1s ", childEnd);
        // The frame in which 0.1 s has passed is not fixed here. It is taken from the last word of
        // the child's final entry, and the parent must carry the same number.
        Assert.Equal("parent after child " + childEnd.Split(' ')[^1], log[4]);
    }

    [Fact]
    public void StoppingAParentStopsItsNestedRoutineButNotARoutineItWaitsFor()
    {
        // This routine is started by itself and only waited for through its handle, while "nested"
        // below is yielded as an enumerator and so belongs to its parent.
        var independent = _owner.StartRoutine(Steps("independent", null, null, null));
        IEnumerator Parent()
        {
            yield return independent;
            _owner.Log.Add("parent resumed");
        }

        IEnumerator Outer()
        {
            yield return Steps("nested", null, null, null);
            _owner.Log.Add("outer resumed");
        }

        var waiter = _owner.StartRoutine(Parent());
        var outer = _owner.StartRoutine(Outer());
        // One frame lets both inner routines log their first resume. After the stops,
        // "independent" must still reach frame 3, while "nested" must not reach frame 2.
        _host.StepFrame();
        _owner.StopRoutine(waiter);
        _owner.StopRoutine(outer);
        _host.StepFrames(5);

        Assert.Contains("independent after null 3", _owner.Log);
        Assert.DoesNotContain("parent resumed", _owner.Log);
        Assert.DoesNotContain("outer resumed", _owner.Log);
        Assert.DoesNotContain(_owner.Log, e => e.StartsWith("nested after null 2", StringComparison.Ordinal));
        Assert.False(independent.IsRunning);
    }

    [Fact]
    public void AStoppedHandleNeverReachesALaterRoutine()
    {
        var first = _owner.StartRoutine(Steps("first", null, null));
        _owner.StopRoutine(first);
        var second = _owner.StartRoutine(Steps("second", null, null));
        // The handle is already spent. Stopping through it again must do nothing, even if the
        // second routine now uses the first one's record.
        _owner.StopRoutine(first);
        _host.StepFrames(3);

        Assert.False(first.IsRunning);
        Assert.Contains("second after null 2", _owner.Log);
    }

    // A finished routine's record serves the next routine started: what still refers to the finished one (a
    // handle, a routine waiting for it) must not reach the new one.
    [Fact]
    public void ARoutineRecordReusedForALaterRoutineIsNotTheOldOneToItsHandleOrToItsWaiter()
    {
        RoutineHandle child = default;
        IEnumerator Waiter()
        {
            yield return null;
            // The local is captured, not copied, so it is read when the waiter gets here in frame
            // 1. By then it holds the child's handle, although the waiter was started first.
            yield return child;
            _owner.Log.Add($"waiter resumed {Frame}");
        }

        _owner.StartRoutine(Waiter());
        child = _owner.StartRoutine(Steps("child", null, null));
        // The child has two waits and ends in frame 2. The waiter comes earlier in the order, so
        // it still saw the child running in that frame and looks again in frame 3.
        _host.StepFrames(2);
        var ended = Frame;
        Assert.Contains($"child after null {ended}", _owner.Log);
        Assert.False(child.IsRunning);

        // The next routine takes the child's record before the waiter looks again.
        var later = _owner.StartRoutine(Steps("later", null, null, null, null, null));
        _owner.StopRoutine(child);
        _host.StepFrames(2);

        Assert.Contains($"waiter resumed {ended + 1}", _owner.Log);
        // With five waits, the later routine is still running two frames on, which shows that the
        // old handle's stop did not touch it.
        Assert.True(later.IsRunning);
        Assert.Contains($"later after null {ended + 2}", _owner.Log);
    }

    [Fact]
    public void StartingRoutinesOnceWarmMakesNoRoutineRecords()
    {
        IEnumerator Body(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }
        }

        var quiet = new SceneObject("quiet").AddComponent<Quiet>();
        var bodies = new IEnumerator[40];
        for (var i = 0; i < bodies.Length; i++)
        {
            // The enumerators are created before measuring, because each is an allocation of its
            // own and would otherwise be counted against the routine system.
            bodies[i] = Body(2);
        }

        // An active owner would build a log string in each Update and spoil the count.
        _owner.SceneObject.SetActive(false);
        // A warm-up run lets the records and collections used by later starts be created before
        // the count begins.
        quiet.StartRoutine(Body(2));
        _host.StepFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < bodies.Length; i++)
        {
            quiet.StartRoutine(bodies[i]);
            // Each body needs two frames, so three frames end it and free its record before the
            // next start.
            _host.StepFrames(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A condition that already holds resumes the routine in frame 1, not in the frame that started
    /// it. Otherwise the flag changes after frame 2, so frame 3 is the first that can see it.
    /// </summary>
    [Theory]
    [InlineData("until, already true", true, true, 1)]
    [InlineData("until, true from frame 3", true, false, 3)]
    [InlineData("while, already false", false, false, 1)]
    [InlineData("while, false from frame 3", false, true, 3)]
    public void ConditionWaitsResumeOnTheFirstLaterFrameWhereTheyAllowIt(string name, bool until, bool initially, int resumeFrame)
    {
        _ = name;
        var flag = initially;
        _owner.StartRoutine(Steps("w", until ? new WaitUntil(() => flag) : new WaitWhile(() => flag)));
        _host.StepFrames(2);
        // One assignment serves both kinds: WaitUntil needs true and is run with until set to
        // true, while WaitWhile needs false and is run with until set to false.
        flag = until;
        _host.StepFrames(3);

        Assert.Single(_owner.Log, e => e.StartsWith("w after", StringComparison.Ordinal));
        Assert.Contains($"w after {(until ? "WaitUntil" : "WaitWhile")} {resumeFrame}", _owner.Log);
    }

    [Fact]
    public void ConditionWaitsAndRealWaitsGoOnAtTimeScaleZero()
    {
        var go = false;
        _owner.StartRoutine(Steps("until", new WaitUntil(() => go)));
        _owner.StartRoutine(Steps("real", new WaitForSecondsRealtime(0.5f)));
        _owner.StartRoutine(Steps("game", new WaitForSeconds(0.5f)));
        // The scale drops to zero after the waits have begun. One real second then covers the 0.5
        // s real wait, while game time stands still and the game wait cannot end.
        _host.World.Clock.TimeScale = 0f;
        go = true;
        _host.AdvanceRealSeconds(1f);

        Assert.Contains(_owner.Log, e => e.StartsWith("until after", StringComparison.Ordinal));
        Assert.Contains(_owner.Log, e => e.StartsWith("real after", StringComparison.Ordinal));
        Assert.DoesNotContain(_owner.Log, e => e.StartsWith("game after", StringComparison.Ordinal));
    }

    [Fact]
    public void RoutinesStoppedByDeactivationDoNotComeBackAndCannotStartWhileInactive()
    {
        var handle = _owner.StartRoutine(Steps("r", null, null, null));
        _owner.SceneObject.SetActive(false);
        Assert.False(handle.IsRunning);
        // The cast passes an array holding one null. A bare null would be taken as the array
        // itself. No "refused start" entry may appear either, so the body must not run even to its
        // first yield.
        Assert.False(_owner.StartRoutine(Steps("refused", (object?)null)).IsRunning);

        _owner.SceneObject.SetActive(true);
        _host.StepFrames(3);

        Assert.DoesNotContain(_owner.Log, e => e.StartsWith("r after", StringComparison.Ordinal));
        Assert.DoesNotContain(_owner.Log, e => e.StartsWith("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineEndsWithItsOwner()
    {
        var handle = _owner.StartRoutine(Steps("r", null, null, null));
        SceneObject.Destroy(_owner.SceneObject);
        _host.StepFrames(3);
        Assert.False(handle.IsRunning);
        // Rules out a resume in frame 2; whether the routine still resumes in frame 1 is left
        // open.
        Assert.DoesNotContain(_owner.Log, e => e.StartsWith("r after null 2", StringComparison.Ordinal));
    }
}
