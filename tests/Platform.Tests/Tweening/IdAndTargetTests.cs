/*
 * Checks how tweens are found, ended and reused. Tweens are addressed by id or by target object,
 * and a finished one goes to a pool from which later tweens are served, so an old handle must not
 * affect the new user. The tests create tweens on a shared value or on scene transforms, advance
 * them in steps of 0.0625 s, and read the active, pooled and spare counts.
 */
using System.Collections;
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Tests.Tweening;

public sealed class IdAndTargetTests : TweenFixture
{
    private float _value;

    /// <summary>
    /// The tweens made here share one value and get no id, so a test can set its own.
    /// </summary>
    private TweenHandle Ramp(float duration = 1f) => World.Tweens.To(() => _value, v => _value = v, 1f, duration);

    /// <summary>
    /// Ids are compared by value and type: two separately boxed 7s match, but 7 and "7" do not.
    /// </summary>
    [Theory]
    [InlineData("string id", "pulse", "pulse", 1)]
    [InlineData("int id", 7, 7, 1)]
    [InlineData("int id against its string", 7, "7", 0)]
    [InlineData("other string", "pulse", "other", 0)]
    public void IdsMatchByValue(string name, object id, object key, int expected)
    {
        Ramp().SetId(id);
        Ramp().SetId("unrelated");
        Assert.True(World.Tweens.IsTweening(key) == (expected > 0), name);
        Assert.Equal(expected, World.Tweens.Kill(key));
        Assert.False(World.Tweens.IsTweening(key));
        // The "unrelated" tween must survive, so one tween is left after a match and two without.
        Assert.Equal(2 - expected, World.Tweens.ActiveCount);
    }

    [Fact]
    public void PauseCompleteAndPlayGoByIdOrTarget()
    {
        var obj = new SceneObject("target");
        // The move has its transform as target without a SetTarget call, which is how the calls
        // below find it.
        var move = obj.Transform.MoveTo(Vector3.One, 1f);
        var ramp = Ramp().SetId("ramp");
        Assert.Equal(1, Tween.Pause(obj.Transform));
        Assert.False(move.IsPlaying);
        Assert.True(Tween.IsTweening(obj.Transform));
        // A paused tween still counts as tweening unless the caller asks for playing ones.
        Assert.False(Tween.IsTweening(obj.Transform, playing: true));
        Assert.Equal(1, Tween.Play(obj.Transform));
        Assert.Equal(1, Tween.Complete("ramp"));
        Assert.Equal(1f, _value);
        Assert.False(ramp.IsActive);
        Assert.Equal(1, obj.Transform.KillTweens(complete: true));
        // Killing with complete set first moves the transform to its end position.
        Assert.Equal(Vector3.One, obj.Transform.Position);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void ADestroyedTargetEndsTheTweenQuietly()
    {
        var obj = new SceneObject("doomed");
        var log = new List<string>();
        obj.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f)
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        Step(2);
        SceneObject.Destroy(obj);
        Step(2);
        // Losing the target fires OnKill but not OnComplete, since the end was never reached.
        Assert.Equal(["kill"], log);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Fact]
    public void ATargetThatReportsDeadOrASetterThatThrowsEndsTheTween()
    {
        var target = new Dying();
        var killed = 0;
        var t1 = Ramp().SetTarget(target).OnKill(() => killed++);
        // This setter throws on its first write, so the tween ends in the first step, while the
        // other lasts until its target reports itself dead.
        var t2 = World.Tweens.To(() => 0f, _ => throw new ObjectDisposedException("gone"), 1f, 1f).OnKill(() => killed++);
        Step();
        Assert.True(t1.IsActive);
        Assert.False(t2.IsActive);
        target.IsTweenTargetAlive = false;
        Step();
        Assert.False(t1.IsActive);
        Assert.Equal(2, killed);
    }

    [Fact]
    public void AStaleHandleDoesNotReachTheRecycledTween()
    {
        var old = Ramp(0.0625f);
        Step(2);
        Assert.False(old.IsActive);

        var fresh = Ramp(1f).SetId("fresh");
        // An empty pool shows that the new tween took over the finished one's object, which the
        // old handle still refers to.
        Assert.Equal(0, World.Tweens.PooledCount);
        old.Kill();
        old.Pause();
        // Calls on the stale handle must be ignored and still be chainable. The callback would
        // throw if it were ever attached and run.
        old.SetLoops(5).SetId("stolen").OnComplete(() => throw new InvalidOperationException());
        Assert.True(fresh.IsPlaying);
        Assert.Equal("fresh", fresh.Id);
        Assert.Null(old.Id);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void TweensAreRecycledWithoutGrowingThePool()
    {
        for (var i = 0; i < 5; i++)
        {
            Ramp(0.0625f);
            Step(2);
        }

        // Each tween ends before the next is created, so one pooled object serves all five.
        Assert.Equal(1, World.Tweens.PooledCount);
    }

    [Fact]
    public void ReservedTweenersServeNewTweensAndJoinThePoolOnlyWhenDone()
    {
        World.Tweens.Reserve(vector3s: 1, punches: 1, paths: 1);
        // Reserved tweeners are kept as spares, apart from the pool, and enter it after their
        // first use.
        Assert.Equal(0, World.Tweens.PooledCount);
        Assert.Equal(3, World.Tweens.Spares.Count);

        var mover = new SceneObject("mover").Transform;
        var puncher = new SceneObject("puncher").Transform;
        var walker = new SceneObject("walker").Transform;
        mover.MoveTo(new Vector3(1f, 2f, 0f), 0.25f);
        puncher.PunchScale(new Vector3(0.5f, 0.5f, 0f), 0.25f);
        walker.PathTo([new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f)], 0.25f);
        Assert.Equal(3, World.Tweens.ActiveCount);
        Assert.Equal(0, World.Tweens.Spares.Count);

        // A second move finds the spares used up and makes its own tweener.
        new SceneObject("second").Transform.MoveTo(Vector3.One, 0.25f);
        Step(6);

        Assert.Equal(new Vector3(1f, 2f, 0f), mover.Position);
        // A punch swings around the starting scale and ends back on it.
        Assert.Equal(Vector3.One, puncher.LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 0f), walker.Position);
        // Three reserved tweeners plus the one made for the second move.
        Assert.Equal(4, World.Tweens.PooledCount);
    }

    [Fact]
    public void ARoutineCanWaitForATween()
    {
        var obj = new SceneObject("waiter");
        var c = obj.AddComponent<Waiter>();
        c.Tween = Ramp(0.25f);
        // The tween must be set before this line, because the routine runs at once to its first
        // yield and reads it there.
        c.StartRoutine(c.Run());
        // Three of the four steps that the 0.25 s tween needs. The two steps below finish it and
        // give the routine a frame to resume.
        Seconds(0.1875f);
        Assert.False(c.Done);
        Step(2);
        Assert.True(c.Done);
        Assert.Equal(1f, _value);
    }

    private sealed class Dying : ITweenTarget
    {
        public bool IsTweenTargetAlive { get; set; } = true;
    }

    private sealed class Waiter : Component
    {
        public TweenHandle Tween;
        public bool Done;

        public IEnumerator Run()
        {
            yield return Tween.WaitForCompletion();
            Done = true;
        }
    }
}
