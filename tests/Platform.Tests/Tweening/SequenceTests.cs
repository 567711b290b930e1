/*
 * Checks how a sequence lays tweens, gaps and callbacks on one timeline and plays them as a unit.
 * Children are mostly linear ramps on two shared values, so a value shows directly how far its
 * child has come. The tests advance to a chosen time and compare the values and the log of
 * callbacks. They also cover loops, delay and ease on the whole sequence, and which operations a
 * child still accepts once it is inside.
 */
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    private readonly List<string> _log = [];
    private float _a;
    private float _b;

    /// <summary>
    /// Linear easing makes a child's value at half its time half its end value, so expected numbers
    /// can be read off the timeline.
    /// </summary>
    private TweenHandle A(float end, float duration) => World.Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);

    private TweenHandle B(float end, float duration) => World.Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndIntervalsPlaceItems()
    {
        // A takes 0 to 0.5 s and the interval 0.5 to 0.75 s. Join starts B together with the item
        // last appended, the interval, so B also runs from 0.5 to 0.75 s. The inserted tween ends
        // at 0.1 s and adds no length. The callback sits at 0.75 s.
        var s = World.Tweens.Sequence()
            .Append(A(1f, 0.5f))
            .AppendInterval(0.25f)
            .Join(B(1f, 0.25f))
            .Insert(0f, World.Tweens.To(() => 0f, _ => { }, 1f, 0.1f))
            .AppendCallback(() => _log.Add("end"));
        Assert.Equal(0.75f, s.Handle.Duration, 5);

        Seconds(0.25f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b);
        Seconds(0.375f);
        Assert.Equal(1f, _a);
        // At 0.625 s B is halfway through its quarter second.
        Assert.Equal(0.5f, _b, 4);
        Assert.Empty(_log);
        Seconds(0.125f);
        Assert.Equal(1f, _b);
        Assert.Equal(["end"], _log);
        Assert.False(s.Handle.IsActive);
    }

    [Fact]
    public void ChildDelayShiftsItsPlaceAndPrependIntervalShiftsAll()
    {
        var s = World.Tweens.Sequence().Append(A(1f, 0.25f).SetDelay(0.25f)).PrependInterval(0.125f);
        // The parts are 0.125 s of prepended gap, 0.25 s of child delay and 0.25 s of movement. A
        // therefore starts at 0.375 s and is halfway at 0.5 s.
        Assert.Equal(0.625f, s.Handle.Duration, 5);
        Seconds(0.375f);
        Assert.Equal(0f, _a);
        Seconds(0.125f);
        Assert.Equal(0.5f, _a, 4);
    }

    [Fact]
    public void ChainedMovesContinueFromThePreviousEnd()
    {
        var obj = new SceneObject("mover");
        World.Tweens.Sequence()
            .Append(obj.Transform.MoveXTo(2f, 0.25f))
            .Append(obj.Transform.MoveTo(new Vector3(2f, 2f, 0f), 0.25f).SetEase(Ease.Linear));
        Seconds(0.375f);
        // The second move reads its start when its turn comes, at (2, 0, 0). Halfway it is at (2,
        // 1, 0). Had it read the start when created, x would still be on its way from 0.
        Assert.Equal(new Vector3(2f, 1f, 0f), obj.Transform.Position);
    }

    [Fact]
    public void CallbacksAndChildEventsFireBeforeTheSequenceCompletes()
    {
        World.Tweens.Sequence()
            .Append(A(1f, 0.125f).OnStart(() => _log.Add("child start")).OnComplete(() => _log.Add("child complete")))
            .AppendCallback(() => _log.Add("callback"))
            .OnStart(() => _log.Add("start"))
            .OnComplete(() => _log.Add("complete"))
            .OnKill(() => _log.Add("kill"));
        Seconds(0.25f);
        // The child and the callback both end at the sequence's own end, and still come before its
        // completion.
        Assert.Equal(["start", "child start", "child complete", "callback", "complete", "kill"], _log);
    }

    [Fact]
    public void RestartLoopsRewindChildrenAndRefireCallbacks()
    {
        var steps = 0;
        World.Tweens.Sequence()
            .AppendCallback(() => _log.Add("at 0"))
            .Append(A(1f, 0.25f))
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        // One and a half loops: A was rewound to 0 and is halfway again. The next 0.5 s goes past
        // the end of the third loop at 0.75 s.
        Seconds(0.375f);
        Assert.Equal(0.5f, _a, 4);
        Seconds(0.5f);
        Assert.Equal(1f, _a);
        Assert.Equal(3, steps);
        Assert.Equal(["at 0", "at 0", "at 0"], _log);
    }

    [Fact]
    public void YoyoSequencesPlayTheirChildrenBackwards()
    {
        // The second loop runs the timeline from 0.5 s back to 0. At 0.625 s it stands at 0.375,
        // with B half undone; at 0.875 s it stands at 0.125, with B back at 0 and A half undone.
        World.Tweens.Sequence().Append(A(1f, 0.25f)).Append(B(1f, 0.25f)).SetLoops(2, LoopType.Yoyo);
        Seconds(0.625f);
        Assert.Equal(1f, _a);
        Assert.Equal(0.5f, _b, 4);
        Seconds(0.25f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b);
        Seconds(0.25f);
        Assert.Equal(0f, _a);
    }

    [Fact]
    public void SequenceDelayIsRepeatedEveryLoop()
    {
        // Each loop lasts 0.5 s, delay included. At 0.625 s the second loop is in its delay with A
        // rewound to 0, and at 0.875 s A is halfway again.
        World.Tweens.Sequence().Append(A(1f, 0.25f)).SetDelay(0.25f).SetLoops(2);
        Seconds(0.375f);
        Assert.Equal(0.5f, _a, 4);
        Seconds(0.25f);
        Assert.Equal(0f, _a);
        Seconds(0.25f);
        Assert.Equal(0.5f, _a, 4);
    }

    [Fact]
    public void SequenceEaseRemapsTheTimeline()
    {
        World.Tweens.Sequence().Append(A(1f, 1f)).SetEase(Ease.OutQuad);
        Seconds(0.5f);
        // OutQuad maps half the time to 0.75 of the timeline, and the linear child shows that
        // position as its value.
        Assert.Equal(0.75f, _a, 4);
    }

    [Theory]
    [InlineData("plain complete skips inner callbacks", false, new[] { "complete" })]
    [InlineData("complete with callbacks fires them", true, new[] { "child complete", "callback", "complete" })]
    public void CompletingASequence(string name, bool withCallbacks, string[] expected)
    {
        var s = World.Tweens.Sequence()
            .Append(A(1f, 0.5f).OnComplete(() => _log.Add("child complete")))
            .AppendCallback(() => _log.Add("callback"))
            .Append(B(2f, 0.5f))
            .OnComplete(() => _log.Add("complete"));
        Step();
        s.Complete(withCallbacks);
        Assert.True(expected.SequenceEqual(_log), name + ": " + string.Join(",", _log));
        // Both children reach their end values whether or not their callbacks fire, including B,
        // whose turn had not come.
        Assert.Equal((1f, 2f), (_a, _b));
        Assert.False(s.Handle.IsActive);
    }

    [Fact]
    public void KillingASequenceKillsItsChildrenAfterIt()
    {
        var child = A(1f, 1f).OnKill(() => _log.Add("child kill"));
        var s = World.Tweens.Sequence().Append(child).OnKill(() => _log.Add("sequence kill"));
        Step();
        s.Kill();
        // Children die with their sequence, and their OnKill follows the sequence's own.
        Assert.Equal(["sequence kill", "child kill"], _log);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void NestedTweensAreNotMatchedByIdAndCannotBeKilledAlone()
    {
        var child = A(1f, 0.5f).SetId("inner");
        World.Tweens.Sequence().Append(child).SetId("outer");
        Step();
        Assert.False(World.Tweens.IsTweening("inner"));
        Assert.Equal(0, World.Tweens.Kill("inner"));
        // A child inside a sequence ignores a direct kill. It can be neither found nor killed by
        // its own id, while the sequence answers to "outer".
        child.Kill();
        Step();
        Assert.True(child.IsActive);
        Assert.True(World.Tweens.IsTweening("outer"));
    }

    [Fact]
    public void EditsAfterTheFirstUpdateAreIgnored()
    {
        var s = World.Tweens.Sequence().Append(A(1f, 0.25f));
        Step();
        s.Append(B(1f, 0.25f));
        // The step has fixed the timeline, so the late append does not add its 0.25 s.
        Assert.Equal(0.25f, s.Handle.Duration);
    }

    [Fact]
    public void InfiniteChildLoopsMakeALongSequenceThatStillRuns()
    {
        var s = World.Tweens.Sequence().Append(A(1f, 0.25f).SetLoops(-1));
        // The child loops without end: 1.125 s is four and a half loops of 0.25 s, so A is halfway
        // and the sequence is still active.
        Seconds(1.125f);
        Assert.Equal(0.5f, _a, 4);
        Assert.True(s.Handle.IsActive);
    }
}
