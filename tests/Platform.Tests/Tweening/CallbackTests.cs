/*
 * Checks which tween callbacks fire, how often and in what order, from startup through pause,
 * completion and kill. Most tests build a tween whose setter and callbacks write to one shared
 * log, advance it by fixed steps, and compare the log and the value. A step is 0.0625 s, so the
 * durations and linear values used here are exact in binary and can be compared without a
 * tolerance.
 */
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Tweening;

public sealed class CallbackTests : TweenFixture
{
    private readonly List<string> _log = [];
    private float _value;

    /// <summary>
    /// Runs the value from its current 0 to 1. The setter logs too, so the log shows where each
    /// write falls between the callbacks.
    /// </summary>
    private TweenHandle Logged(float duration = 0.25f) =>
        World.Tweens.To(() => _value, v => { _value = v; _log.Add("set"); }, 1f, duration)
            .OnStart(() => _log.Add("start"))
            .OnPlay(() => _log.Add("play"))
            .OnUpdate(() => _log.Add("update"))
            .OnStepComplete(() => _log.Add("step"))
            .OnComplete(() => _log.Add("complete"))
            .OnKill(() => _log.Add("kill"))
            .OnPause(() => _log.Add("pause"));

    [Fact]
    public void AFullRunFiresInOrder()
    {
        // A duration of 0.125 s is two steps: the first fires start and play, the second ends the
        // tween.
        Logged(0.125f);
        Step(2);
        Assert.Equal(["start", "play", "set", "update", "set", "update", "step", "complete", "kill"], _log);
    }

    [Fact]
    public void WithoutAutoKillCompletionPausesAndKeepsTheTween()
    {
        var t = Logged(0.0625f).SetAutoKill(false);
        // The first step completes the tween. The other two must add nothing to the log.
        Step(3);
        Assert.Equal(["start", "play", "set", "update", "step", "complete", "pause"], _log);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.Play().IsPlaying);
    }

    [Theory]
    [InlineData("kill", false, false, new[] { "kill" })]
    [InlineData("kill completing", true, false, new[] { "set", "update", "complete", "kill" })]
    [InlineData("complete", false, true, new[] { "set", "update", "complete", "kill" })]
    public void KillVersusCompleteBeforeStartup(string name, bool killComplete, bool complete, string[] expected)
    {
        // The delay of 1 s keeps the tween from starting. Completing it then writes the end value
        // but fires neither start nor step, while a plain kill leaves the value at 0.
        var t = Logged().SetDelay(1f);
        if (complete)
        {
            t.Complete();
        }
        else
        {
            t.Kill(killComplete);
        }

        Assert.True(expected.SequenceEqual(_log), name + ": " + string.Join(",", _log));
        Assert.Equal(killComplete || complete ? 1f : 0f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CompleteWithCallbacksAlsoFiresStartAndSteps()
    {
        Logged().SetLoops(2).Complete(withCallbacks: true);
        // One write jumps to the end, yet the step callback fires once for each of the two loops.
        Assert.Equal(["start", "set", "update", "step", "step", "complete", "kill"], _log);
    }

    [Fact]
    public void KillKeepsTheValueWhereItIs()
    {
        var t = Logged(1f).SetEase(Ease.Linear);
        Step(4);
        t.Kill();
        Step(4);
        // Four steps are 0.25 s of a 1 s linear run. The four steps after the kill change nothing.
        Assert.Equal(0.25f, _value);
        Assert.Equal("kill", _log[^1]);
        Assert.DoesNotContain("complete", _log);
    }

    [Fact]
    public void AKillInsideACallbackStopsAtOnceAndOnKillFiresAtTheEndOfThePass()
    {
        // Declared before it is assigned so that the callback can capture it; by the time the
        // callback runs it holds the real handle.
        TweenHandle self = default;
        var other = 0f;
        self = World.Tweens.To(() => _value, v => _value = v, 1f, 1f)
            .OnUpdate(() => { _log.Add("update"); self.Kill(); _log.Add(self.IsActive ? "still active" : "inactive"); })
            .OnKill(() => _log.Add("kill"));
        World.Tweens.To(() => other, v => other = v, 1f, 1f).OnUpdate(() => _log.Add("other update"));
        Step();
        // The second tween's update comes before "kill", so OnKill waits until the pass has gone
        // through the other tweens.
        Assert.Equal(["update", "inactive", "other update", "kill"], _log);
    }

    [Fact]
    public void PauseAndPlay()
    {
        var t = Logged(1f).SetEase(Ease.Linear);
        Step();
        _log.Clear();
        t.Pause();
        // Repeated calls to Pause or Play change no state and so log nothing more.
        t.Pause();
        Step(4);
        Assert.Equal(0.0625f, _value);
        t.Play();
        t.Play();
        Assert.Equal(["pause", "play"], _log);
        Step();
        Assert.Equal(0.125f, _value);
    }

    [Fact]
    public void PlayBeforeStartupDoesNotFireOnPlayTwice()
    {
        Logged().SetDelay(0.5f).Pause().Play();
        Seconds(0.5f);
        // The explicit Play and the startup after the delay may fire OnPlay just once between
        // them.
        Assert.Equal(1, _log.Count(e => e == "play"));
    }

    [Fact]
    public void ATweenCreatedInACallbackWaitsForTheNextPass()
    {
        var inner = 0f;
        World.Tweens.To(() => _value, v => _value = v, 1f, 0.0625f).SetEase(Ease.Linear)
            .OnComplete(() => World.Tweens.To(() => inner, v => inner = v, 1f, 0.125f).SetEase(Ease.Linear));
        Step();
        // The inner tween is created during this step and gets no time from it. The next step
        // covers 0.0625 of its 0.125 s, giving 0.5.
        Assert.Equal(0f, inner);
        Step();
        Assert.Equal(0.5f, inner);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheTweenGoesOn()
    {
        var errors = 0;
        void Count(LogLevel level, string _)
        {
            if (level == LogLevel.Error)
            {
                errors++;
            }
        }

        Debug.MessageLogged += Count;
        try
        {
            World.Tweens.To(() => _value, v => _value = v, 1f, 0.125f).OnUpdate(() => throw new InvalidOperationException("boom"));
            Step(3);
        }
        finally
        {
            // The handler must come off even if the test fails, or it would go on counting
            // messages from other tests.
            Debug.MessageLogged -= Count;
        }

        // The callback throws on both updates of the two-step tween, and the value still arrives
        // at 1.
        Assert.True(errors >= 2);
        Assert.Equal(1f, _value);
    }
}
