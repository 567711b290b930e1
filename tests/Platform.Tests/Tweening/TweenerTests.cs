/*
 * Checks the value tweens that World.Tweens creates: easing, delays, relative and From starts,
 * rounding, loops, callbacks and time scales. Most tests tween a field or local through a getter
 * and a setter, step the fixture's host and compare the value with a hand-worked one. The nested
 * classes are fixtures of their own, so their tests get a separate host and do not share the outer
 * _value. Frames last 1/16 s, which keeps times such as 0.25 s and 0.5 s on exact frame borders.
 */
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Tweening;

public sealed class TweenerTests : TweenFixture
{
    private float _value;

    /// <summary>
    /// Sets no ease, so a test that needs plain proportions must add Ease.Linear itself.
    /// </summary>
    private TweenHandle FloatTo(float end, float duration) => World.Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void DefaultEaseIsOutQuadAndTheEndIsExact()
    {
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, hence 7.5. The second wait runs 0.25 s
        // past the end, so an overshoot would show in the exact comparison with 10.
        FloatTo(10f, 1f);
        Seconds(0.5f);
        Assert.Equal(7.5f, _value, 4);
        Seconds(0.75f);
        Assert.Equal(10f, _value);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void AFloatFromAFixedStartRunsLinearlyAndAReusedTweenerKeepsNoStaleStart()
    {
        var seen = 0f;
        // Created once and kept in a local, so that the allocation check at the end does not count
        // a new delegate.
        Action<float> write = v => seen = v;
        World.Tweens.Float(2f, 4f, 1f, write);
        Seconds(0.5f);
        Assert.Equal(3f, seen, 4);
        Seconds(0.75f);
        Assert.Equal(4f, seen);

        // The same pooled tweener, now with a getter: it starts from the getter, not from the last fixed start.
        _value = 10f;
        FloatTo(20f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(15f, _value, 4);
        // Runs past the end so that the tweener is back in the pool before allocations are
        // measured.
        Seconds(0.75f);

        // Once the pool holds a tweener, starting a fixed-start tween makes nothing (no getter closure).
        var before = GC.GetAllocatedBytesForCurrentThread();
        World.Tweens.Float(0f, 1f, 1f, write).Kill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CreatingATweenWritesNothingAndZeroDurationJumpsToTheEnd()
    {
        // The value must still be 3 after the call, because even a zero duration waits for the
        // next update before it writes.
        _value = 3f;
        FloatTo(10f, 0f);
        Assert.Equal(3f, _value);
        Step();
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheDelayEnds()
    {
        FloatTo(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Seconds(0.25f);
        Assert.Equal(0f, _value);
        // Changed while the delay still runs, so the tween must start from 6: half of the way to
        // 10 is then 8. A start read at creation would give 5.
        _value = 6f;
        Seconds(0.25f);
        Assert.Equal(6f, _value, 4);
        Seconds(0.5f);
        Assert.Equal(8f, _value, 4);
    }

    [Fact]
    public void DelaySurplusIsUsedInTheSameUpdate()
    {
        // 0.1 s of delay, then the rest of a 0.0625 s frame counts: the second frame ends at 0.125 s.
        FloatTo(1f, 1f).SetDelay(0.1f).SetEase(Ease.Linear);
        Step(2);
        Assert.Equal(0.025f, _value, 4);
    }

    [Fact]
    public void RelativeEndIsAddedToTheStartAtStartup()
    {
        _value = 2f;
        FloatTo(3f, 0.5f).SetRelative();
        // The start is read at the first update, so the end is 4 + 3 = 7 and not 2 + 3 = 5.
        _value = 4f;
        Seconds(0.5f);
        Assert.Equal(7f, _value);
    }

    [Fact]
    public void FromJumpsNowAndReturnsToTheCurrentValue()
    {
        _value = 5f;
        // From swaps the ends: the value jumps to 1 at once and then runs back to 5, passing 3 at
        // half time.
        var t = FloatTo(1f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(1f, _value);
        Seconds(0.5f);
        Assert.Equal(3f, _value, 4);
        Seconds(0.5f);
        Assert.Equal(5f, _value);
        Assert.False(t.IsActive);

        _value = 5f;
        // A relative From starts at the current value plus the given one, 5 + 1 = 6, again before
        // any frame is stepped.
        FloatTo(1f, 1f).From(relative: true);
        Assert.Equal(6f, _value);
    }

    [Fact]
    public void IntTweensRoundHalfToEven()
    {
        var seen = new List<int>();
        var i = 0;
        World.Tweens.To(() => i, v => { i = v; seen.Add(v); }, 4, 1f).SetEase(Ease.Linear);
        // 1/16 steps of a 0..4 ramp: 0.25, 0.5, 0.75, 1, 1.25, 1.5, 1.75, 2, 2.25, 2.5 ...
        Step(10);
        // The ties fall on frames 2, 6 and 10: 0.5 gives 0, 1.5 gives 2 and 2.5 gives 2. Rounding
        // halves up would give 1, 2 and 3.
        Assert.Equal([0, 0, 1, 1, 1, 2, 2, 2, 2, 2], seen);
    }

    [Fact]
    public void AlphaTweensKeepTheOtherChannels()
    {
        var c = new Color(1f, 0.5f, 0.25f, 1f);
        World.Tweens.ToAlpha(() => c, v => c = v, 0f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        // Changes red in mid-tween. It survives the next write only if the colour is read again at
        // each update and just its alpha replaced; after 9 of 16 frames that alpha is 1 - 0.5625 =
        // 0.4375.
        c.r = 0.1f;
        Step();
        Assert.Equal(0.1f, c.r);
        Assert.Equal(0.5f, c.g);
        Assert.Equal(0.4375f, c.a, 4);
    }

    public sealed class Loops : TweenFixture
    {
        private float _value;
        private int _steps;
        private int _completes;

        /// <summary>
        /// One loop takes 0.5 s, or eight frames, and runs from 0 to 1. The two counters tell the
        /// end of a loop from the end of the whole tween.
        /// </summary>
        private TweenHandle Ramp(int loops, LoopType type) =>
            World.Tweens.To(() => _value, v => _value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
                .OnStepComplete(() => _steps++).OnComplete(() => _completes++);

        [Theory]
        [InlineData("restart, 3 loops", LoopType.Restart, 3, 1f)]
        [InlineData("yoyo, even loops end on the start", LoopType.Yoyo, 2, 0f)]
        [InlineData("yoyo, odd loops end on the end", LoopType.Yoyo, 3, 1f)]
        [InlineData("incremental adds the change per loop", LoopType.Incremental, 3, 3f)]
        public void FinalValues(string name, LoopType type, int loops, float expected)
        {
            Ramp(loops, type);
            // The extra 0.25 s would expose a loop too many or a second completion.
            Seconds((0.5f * loops) + 0.25f);
            Assert.True(expected == _value, name);
            Assert.Equal(loops, _steps);
            Assert.Equal(1, _completes);
        }

        [Fact]
        public void YoyoPlaysTheCurveBackwardsOnOddLoops()
        {
            // The second loop is 0.25 s in, so the curve is read at 1 - 0.25 = 0.75, giving 1 -
            // 0.0625 = 0.9375. Easing afresh from 1 down to 0 would give 0.5625 instead.
            World.Tweens.To(() => _value, v => _value = v, 1f, 1f).SetLoops(2, LoopType.Yoyo);
            Seconds(1.25f);
            // Reversed OutQuad at x = 0.25: E(0.75).
            Assert.Equal(0.9375f, _value, 4);
        }

        [Fact]
        public void IncrementalIsMidwayIntoItsSecondLoop()
        {
            Ramp(3, LoopType.Incremental);
            // That is one and a half loops: the first adds 1 and the second is half done.
            Seconds(0.75f);
            Assert.Equal(1.5f, _value, 4);
        }

        [Fact]
        public void InfiniteLoopsNeverComplete()
        {
            var killed = false;
            var t = Ramp(-1, LoopType.Restart).OnKill(() => killed = true);
            Seconds(10f);
            Assert.Equal(20, _steps);
            Assert.Equal(0, _completes);
            Assert.True(t.IsActive);

            // An endless tween has no end to jump to, so Complete leaves it active. Kill with
            // complete: true still removes it and calls OnKill, but not OnComplete.
            t.Complete();
            Assert.True(t.IsActive);
            t.Kill(complete: true);
            Assert.Equal(0, _completes);
            Assert.True(killed);
        }

        [Fact]
        public void OneUpdateCanFinishSeveralLoops()
        {
            // A 0.0625 s frame holds three loops of 0.02 s and carries 0.0025 s over. The second
            // frame has time for three more, but only two are left.
            World.Tweens.To(() => _value, v => _value = v, 1f, 0.02f).SetLoops(5).OnStepComplete(() => _steps++);
            Step();
            Assert.Equal(3, _steps);
            Step();
            Assert.Equal(5, _steps);
        }

        [Theory]
        [InlineData("zero means one", 0, 1)]
        [InlineData("below -1 means for ever", -5, -1)]
        public void LoopCountsAreNormalised(string name, int given, int expectedLoops)
        {
            Ramp(given, LoopType.Restart);
            // Two loop lengths pass, so a single loop has completed while an endless tween has
            // counted two steps and no completion.
            Seconds(1f);
            Assert.True(expectedLoops == 1 ? _completes == 1 : _completes == 0 && _steps == 2, name);
        }

        [Fact]
        public void SettingsAreIgnoredAfterTheFirstUpdate()
        {
            var t = Ramp(1, LoopType.Restart);
            Step();
            // Had the delay or the loop count been taken, the value would not rest at 1 after
            // 0.5625 s.
            t.SetLoops(4).SetDelay(5f).SetRelative();
            Seconds(0.5f);
            Assert.Equal(1, _steps);
            Assert.Equal(1f, _value);
        }
    }

    public sealed class TimeModes : TweenFixture
    {
        [Fact]
        public void IndependentTweensRunAtTimeScaleZeroAndGameTweensStop()
        {
            float game = 0f, real = 0f;
            World.Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
            World.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
            // Passes real time while game time stands still, so only the tween set to independent
            // update moves.
            Host.AdvanceRealSecondsPaused(0.5f);
            Assert.Equal(0f, game);
            Assert.Equal(0.5f, real, 2);
            Seconds(0.5f);
            Assert.Equal(0.5f, game, 2);
            Assert.Equal(1f, real);
        }

        [Fact]
        public void TimeScalesMultiply()
        {
            float a = 0f, b = 0f;
            World.Clock.TimeScale = 0.5f;
            World.Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetTimeScale(2f);
            World.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
            World.Tweens.TimeScale = 0.5f;
            // Eight frames are 0.5 s. For a the scales give 0.5 * 2 * 0.5 = 0.5, so 0.25 s; b
            // skips the clock's scale but still obeys the 0.5 of World.Tweens, which also gives
            // 0.25 s.
            Step(8);
            Assert.Equal(0.25f, a, 4);
            Assert.Equal(0.25f, b, 4);
        }

        [Fact]
        public void FixedTweensStepByTheFixedDeltaAndStopAtTimeScaleZero()
        {
            var v = 0f;
            var updates = 0;
            World.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed).OnUpdate(() => updates++);
            Step(16);
            // One second of game time makes 50 updates of 0.02 s, although only 16 frames were
            // stepped.
            Assert.Equal(50, updates);
            Assert.Equal(1f, v, 4);

            var w = 0f;
            World.Tweens.To(() => w, x => w = x, 1f, 1f).SetUpdate(UpdateType.Fixed);
            Host.AdvanceRealSecondsPaused(1f);
            Assert.Equal(0f, w);
        }

        [Fact]
        public void LateTweensRunAfterLateUpdate()
        {
            var order = new List<string>();
            var obj = new Mergefall.Platform.Scene.SceneObject("probe");
            obj.AddComponent<LateProbe>().Log = order;
            var v = 0f;
            // Created before the normal tween, so the expected order can come only from the update
            // phase and not from the order of creation.
            World.Tweens.To(() => v, x => v = x, 1f, 1f).SetUpdate(UpdateType.Late).OnUpdate(() => order.Add("late tween"));
            World.Tweens.To(() => v, x => v = x, 1f, 1f).OnUpdate(() => order.Add("tween"));
            Step();
            Assert.Equal(["tween", "LateUpdate", "late tween"], order);
        }

        private sealed class LateProbe : Mergefall.Platform.Scene.Component
        {
            public List<string> Log = [];

            protected internal override void LateUpdate() => Log.Add("LateUpdate");
        }
    }
}
