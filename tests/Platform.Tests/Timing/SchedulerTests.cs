/*
 * Checks delayed and repeating method calls on a component against game time. A headless host
 * advances in frames of 0.01 s while a small component counts how often its two methods are
 * called. Calls are looked up and cancelled by component and method, so the tests mix both to show
 * that neither affects the other.
 */
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Timing;

public sealed class SchedulerTests : IDisposable
{
    /// <summary>
    /// Frames are short compared with the delays, and the tests stop between due times, so rounding
    /// by a frame does not change a count.
    /// </summary>
    private readonly HeadlessHost _host = new(frameDelta: 0.01f);
    private readonly Caller _caller;

    public SchedulerTests() => _caller = new SceneObject("caller").AddComponent<Caller>();

    public void Dispose() => _host.Dispose();

    private sealed class Caller : Component
    {
        /// <summary>
        /// Two counters with a method each let a test cancel or query one and see that the other is
        /// untouched.
        /// </summary>
        public int A;
        public int B;

        public void CallA() => A++;

        public void CallB() => B++;
    }

    /// <summary>
    /// For the fifth case, calls fall due at 0.5, 0.75, 1.0, 1.25 and 1.5 s, so 1.55 s gives five.
    /// </summary>
    [Theory]
    [InlineData("once, before it is due", 0.5f, 0f, 0.45f, 0)]
    [InlineData("once, when due", 0.5f, 0f, 0.55f, 1)]
    [InlineData("once, long after", 0.5f, 0f, 3f, 1)]
    [InlineData("repeating, first call", 0.5f, 0.25f, 0.55f, 1)]
    [InlineData("repeating, then every rate", 0.5f, 0.25f, 1.55f, 5)]
    [InlineData("no delay: next frame", 0f, 0f, 0.01f, 1)]
    public void CallsRunOnGameTime(string name, float delay, float rate, float seconds, int calls)
    {
        _ = name;
        if (rate > 0f)
        {
            _caller.InvokeRepeating(_caller.CallA, delay, rate);
        }
        else
        {
            _caller.Invoke(_caller.CallA, delay);
        }

        // Nothing may run inside the Invoke call itself, not even with a delay of zero.
        Assert.Equal(0, _caller.A);
        _host.AdvanceGameSeconds(seconds);
        Assert.Equal(calls, _caller.A);
    }

    [Fact]
    public void NothingRunsWhileTheTimeScaleIsZero()
    {
        _caller.Invoke(_caller.CallA, 0.1f);
        _caller.InvokeRepeating(_caller.CallB, 0.1f, 0.1f);
        _host.AdvanceRealSecondsPaused(2f);
        Assert.Equal((0, 0), (_caller.A, _caller.B));

        // Paused time leaves no backlog: 0.15 s of game time gives the repeating call just its run
        // at 0.1 s.
        _host.AdvanceGameSeconds(0.15f);
        Assert.Equal((1, 1), (_caller.A, _caller.B));
    }

    [Fact]
    public void CancellingOneMethodLeavesTheOthers()
    {
        _caller.InvokeRepeating(_caller.CallA, 0.1f, 0.1f);
        _caller.Invoke(_caller.CallB, 0.1f);
        Assert.True(_caller.IsInvoking(_caller.CallA));
        Assert.True(_caller.IsInvoking());

        _caller.CancelInvoke(_caller.CallA);
        Assert.False(_caller.IsInvoking(_caller.CallA));
        Assert.True(_caller.IsInvoking(_caller.CallB));
        _host.AdvanceGameSeconds(0.5f);
        Assert.Equal((0, 1), (_caller.A, _caller.B));
        // The single call has run and the repeating one is cancelled, so nothing is pending.
        Assert.False(_caller.IsInvoking());
    }

    [Fact]
    public void CancelInvokeWithoutAMethodCancelsAllOfTheComponentsCalls()
    {
        var other = new SceneObject("other").AddComponent<Caller>();
        _caller.InvokeRepeating(_caller.CallA, 0.1f, 0.1f);
        _caller.Invoke(_caller.CallB, 0.1f);
        // Same method on another component, to show that cancelling goes by component as well.
        other.Invoke(other.CallA, 0.1f);

        _caller.CancelInvoke();
        _host.AdvanceGameSeconds(0.5f);

        Assert.Equal((0, 0), (_caller.A, _caller.B));
        Assert.Equal(1, other.A);
    }

    [Fact]
    public void CallsSurviveDeactivationAndDieWithTheComponent()
    {
        _caller.InvokeRepeating(_caller.CallA, 0.1f, 0.1f);
        _caller.Enabled = false;
        _caller.SceneObject.SetActive(false);
        _host.AdvanceGameSeconds(0.25f);
        // Calls at 0.1 and 0.2 s still ran on a disabled component in an inactive object.
        Assert.Equal(2, _caller.A);

        SceneObject.Destroy(_caller.SceneObject);
        _host.AdvanceGameSeconds(0.5f);
        Assert.Equal(2, _caller.A);
        Assert.False(_caller.IsInvoking());
    }

    [Fact]
    public void ACallMadeAfterAnEarlierOneFinishedIsItsOwn()
    {
        _caller.Invoke(_caller.CallA, 0.05f);
        _host.AdvanceGameSeconds(0.1f);
        _caller.Invoke(_caller.CallB, 0.05f);
        // The call to CallA has already finished. Cancelling it must not hit the newer call to
        // CallB.
        _caller.CancelInvoke(_caller.CallA);
        Assert.True(_caller.IsInvoking(_caller.CallB));
        Assert.False(_caller.IsInvoking(_caller.CallA));
        _host.AdvanceGameSeconds(0.1f);
        Assert.Equal((1, 1), (_caller.A, _caller.B));

        _caller.InvokeRepeating(_caller.CallB, 0.05f, 0.05f);
        _caller.Invoke(_caller.CallA, 0.05f);
        _host.AdvanceGameSeconds(0.12f);
        // In 0.12 s the repeating call runs at 0.05 and 0.10 s, taking B from 1 to 3, and the
        // single call takes A from 1 to 2.
        Assert.Equal((2, 3), (_caller.A, _caller.B));
        Assert.True(_caller.IsInvoking(_caller.CallB));
        Assert.False(_caller.IsInvoking(_caller.CallA));
    }
}
