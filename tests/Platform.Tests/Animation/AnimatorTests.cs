/*
 * Drives Animator through small controllers and checks states, curves and events. Most of the
 * tests share ChestAnimator, whose Opening clip turns the child "Cover" and sends two named events
 * to the EventLog on the chest. The host steps 0.1 s a frame, so the frame counts translate
 * directly into clip time: the frame that takes a transition leaves the new clip at 0, and five
 * more bring it to 0.5 s. Tests that need other step sizes call Animator.Step themselves.
 */
using System.Numerics;
using Mergefall.Platform.Animation;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);
    private readonly SceneObject _chest = new("chest");
    private readonly SceneObject _cover;
    private readonly EventLog _events;

    public AnimatorTests()
    {
        // The name has to match the path in the clip's curve, which is how the animation finds
        // this child.
        _cover = new SceneObject("Cover", _chest.Transform);
        // The log sits on the same object as the animator, which is where the clip's events are
        // delivered.
        _events = _chest.AddComponent<EventLog>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Calls = [];

        public void OnAnimationEvent(string functionName) => Calls.Add(functionName);
    }

    /// <summary>Closed, then on the trigger "Open" a 1 s clip that turns the cover to 120 degrees, then Open.</summary>
    private Animator ChestAnimator(AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var opening = new AnimationClip("Opening")
            .AddCurve("Cover", AnimatedProperty.LocalEulerX, KeyframeCurve.Linear(0f, 0f, 1f, 120f))
            .AddEvent(0.45f, "OpenChest")
            .AddEvent(1f, "Opened");
        var controller = new AnimatorController()
            .AddParameter("Open", AnimatorParameterType.Trigger)
            .AddParameter("Shut", AnimatorParameterType.Bool);
        controller.AddState("Closed");
        controller.AddState("Opening", opening);
        controller.AddState("Open");
        controller.AddTransition("Closed", "Opening").When(AnimatorConditionMode.If, "Open");
        // With an exit time of 1 on a clip of 1 s, the state is left when the clip has run
        // through, so the event at 1 s still fires.
        controller.AddTransition("Opening", "Open").ExitTime = 1f;
        // A null source makes this a transition from any state.
        controller.AddTransition(null, "Closed").When(AnimatorConditionMode.If, "Shut");
        var animator = _chest.AddComponent<Animator>();
        animator.UpdateMode = mode;
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void ATriggerStartsTheClipOnceItsCurveTurnsTheChildAndItsEventsFireOnceEach()
    {
        var animator = ChestAnimator();
        _host.StepFrames(2);
        Assert.Equal("Closed", animator.CurrentStateName);

        animator.SetTrigger("Open");
        _host.StepFrame();
        Assert.Equal("Opening", animator.CurrentStateName);
        // Taking the transition uses the trigger up; a trigger left set would start the clip again
        // the next time Closed is reached.
        Assert.False(animator.IsTriggerSet("Open"));

        _host.StepFrames(5);
        Assert.Equal(["OpenChest"], _events.Calls);
        // Half of the 1 s clip gives half of 120 degrees. The playhead has passed the event at
        // 0.45 but not the one at 1.
        Assert.Equal(60f, _cover.Transform.LocalEulerAngles.X, 0.5f);

        _host.StepFrames(10);
        Assert.Equal("Open", animator.CurrentStateName);
        Assert.Equal(["OpenChest", "Opened"], _events.Calls);

        animator.SetBool("Shut", true);
        _host.StepFrame();
        Assert.Equal("Closed", animator.CurrentStateName);
        // Any state does not re-enter the state it leads to while its bool stays set.
        _host.StepFrames(3);
        Assert.Equal("Closed", animator.CurrentStateName);
    }

    [Fact]
    public void AnAnglePastNinetyDegreesIsWrittenAsGivenNotReadBackAsAnotherTriple()
    {
        ChestAnimator();
        // The curve drives X alone, so the Y of 30 set here has to survive. Past 90 degrees one
        // rotation can be described by different Euler triples, and a value read back from the
        // quaternion could spoil the other two axes.
        _cover.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        _chest.GetComponent<Animator>()!.Play("Opening", 1f);

        var expected = Euler.ToQuaternion(120f, 30f, 0f);
        var actual = _cover.Transform.LocalRotation;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{actual} is not {expected}");
    }

    /// <summary>
    /// The clip has two events, so one pass gives 2 calls. 27 steps of 0.1 s reach the third loop
    /// past its middle, which gives 3 x 2 = 6. A single step of 30 s would pass about 60 events,
    /// but the cap holds the calls at 10.
    /// </summary>
    public static TheoryData<string, bool, float, int, int> EventCases => new()
    {
        // case, loop, frame step, frames, calls of an event at 0 and one at 0.5 in a 1 s clip
        { "start event fires on entry, once", false, 0.1f, 30, 2 },
        { "a looping clip fires every loop", true, 0.1f, 27, 6 },
        { "a one-frame jump over many loops is capped", true, 30f, 1, 10 },
        { "a frame that jumps past both events fires both", false, 5f, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void EventsFireAsThePlayheadPassesThem(string name, bool loop, float step, int frames, int calls)
    {
        var clip = new AnimationClip(name) { Loop = loop, Length = 1f }.AddEvent(0f, "A").AddEvent(0.5f, "B");
        var controller = new AnimatorController();
        controller.AddState("S", clip);
        var animator = _chest.AddComponent<Animator>();
        animator.Controller = controller;

        for (var i = 0; i < frames; i++)
        {
            animator.Step(step);
        }

        Assert.Equal(calls, _events.Calls.Count);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 60f)]
    public void GameTimeStopsWithTheTimeScaleAndRealTimeGoesOn(AnimatorUpdateMode mode, float angle)
    {
        var animator = ChestAnimator(mode);
        _host.StepFrame();
        animator.SetTrigger("Open");
        // Scale 0 is set before the transition is taken, so both modes must still enter Opening.
        // After that the five frames add nothing in Normal mode, while unscaled time moves 0.5 s
        // and reaches 60 degrees.
        _host.World.Clock.TimeScale = 0f;
        _host.StepFrame();
        _host.StepFrames(5);

        Assert.Equal("Opening", animator.CurrentStateName);
        Assert.Equal(angle, _cover.Transform.LocalEulerAngles.X, 0.5f);
    }

    [Fact]
    public void ShowingTheObjectAgainPlaysFromTheDefaultStateWithTriggersCleared()
    {
        var animator = ChestAnimator();
        _host.StepFrame();
        animator.SetTrigger("Open");
        _host.StepFrames(20);
        // By now the state is Open, which has no transition on this trigger, so it would stay set
        // if hiding and showing the object did not clear it.
        animator.SetTrigger("Open");

        _chest.SetActive(false);
        _chest.SetActive(true);

        Assert.Equal("Closed", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Open"));
        animator.SetTrigger("Open");
        // One frame to enter Opening and five to reach 0.5 s: enough for the event at 0.45 to fire
        // a second time, but not for the one at 1.
        _host.StepFrames(6);
        Assert.Equal(["OpenChest", "Opened", "OpenChest"], _events.Calls);
    }

    [Fact]
    public void FloatConditionsAndUnknownNamesLogWithoutThrowing()
    {
        var controller = new AnimatorController().AddParameter("Speed", AnimatorParameterType.Float);
        controller.AddState("Idle");
        controller.AddState("Run");
        controller.AddTransition("Idle", "Run").When(AnimatorConditionMode.Greater, "Speed", 0.5f);
        var animator = _chest.AddComponent<Animator>();
        animator.Controller = controller;
        using var log = new LogCapture("NoSuchParameter");

        // Exactly the threshold: Greater is strict, so 0.5 stays in Idle and 0.6 moves to Run.
        animator.SetFloat("Speed", 0.5f);
        animator.Step(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetFloat("Speed", 0.6f);
        animator.Step(0.1f);
        Assert.Equal("Run", animator.CurrentStateName);

        // An unknown parameter and an unknown state give one log line each and leave the current
        // state alone.
        animator.SetBool("NoSuchParameter", true);
        animator.Play("NoSuchParameter");
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(2, log.Lines.Count);
    }
}
