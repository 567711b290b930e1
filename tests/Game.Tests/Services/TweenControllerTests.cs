/*
 * Samples the looping motions of TweenController at chosen moments of game time. Build creates a
 * decoration through the field fixture and sets its fields before the first frame is stepped,
 * since that frame is where the motion starts. The tests then advance the clock and compare
 * position, angle or scale with what the motion should have reached.
 */
using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Playfield;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Tests.Services;

/// <summary>The endless decorative motions.</summary>
public sealed class TweenControllerTests : IDisposable
{
    private readonly FieldFixture _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void ACentredMoveSwingsToEitherSideOfItsStartAndBackForever()
    {
        var motion = Build(MovementType.BasicMovement, m =>
        {
            m.movementDirection = MovementDirection.Left;
            m.movementRange = 2f;
            m.symmetrical = true;
        });
        _field.Host.StepFrame();
        // The swing begins on the side opposite to its direction: a move to the left with range 2
        // starts at +2 and ends its first leg at -2. A leg takes one second here, so whole seconds
        // land on alternate ends.
        Assert.Equal(2f, motion.Transform.Position.X, 3);

        _field.Host.AdvanceGameSeconds(1f);
        Assert.Equal(-2f, motion.Transform.Position.X, 1);
        _field.Host.AdvanceGameSeconds(1f);
        Assert.Equal(2f, motion.Transform.Position.X, 1);
        _field.Host.AdvanceGameSeconds(1f);
        Assert.Equal(-2f, motion.Transform.Position.X, 1);
    }

    [Fact]
    public void ASpinAddsOneMoreStepEveryLegAndKillTweensStopsIt()
    {
        var motion = Build(MovementType.Circular, m =>
        {
            m.rotationAxis = RotationAxis.Z;
            m.rotationSpeed = 30f;
        });
        _field.Host.StepFrame();
        _field.Host.AdvanceGameSeconds(3f);
        // Three one-second legs of 30 degrees add up to 90, which shows that a leg continues from
        // the last angle instead of restarting at zero.
        Assert.Equal(90f, Angle(motion), 0);

        motion.KillTweens();
        _field.Host.AdvanceGameSeconds(1f);
        Assert.Equal(90f, Angle(motion), 0);
        Assert.False(Tween.IsTweening(motion));
    }

    [Fact]
    public void ASwingReachesItsLargestAngleThenRocksFromSideToSide()
    {
        var motion = Build(MovementType.Oscillation, m =>
        {
            m.rotationAxis = RotationAxis.Z;
            m.maxDegree = 20f;
            m.tweenTime = 1f;
        });
        _field.Host.StepFrame();
        // The first leg, from rest to 20 degrees, takes half of tweenTime, so 0.49 s is just
        // before the first turn. Later legs cross from side to side in a full second, hence the
        // steps of 1 s. The upper bound of 20.01 rules out overshoot.
        _field.Host.AdvanceGameSeconds(0.49f);
        Assert.InRange(Angle(motion), 19f, 20.01f);
        _field.Host.AdvanceGameSeconds(1f);
        Assert.InRange(Angle(motion), -20.01f, -18f);
        _field.Host.AdvanceGameSeconds(1f);
        Assert.InRange(Angle(motion), 18f, 20.01f);
    }

    [Fact]
    public void ARandomDelayIsDrawnFromItsLimitsAndSetDelayTimeReplacesIt()
    {
        var motion = Build(MovementType.Scale, m =>
        {
            m.randomDelay = true;
            m.randomDelayLimits = new Vector2(0.5f, 0.8f);
            m.scale = new Vector3(2f);
        });
        _field.Host.StepFrame();
        Assert.InRange(motion.delay, 0.5f, 0.8f);
        // 0.45 s is below the smallest delay that can be drawn, 0.5 s, so the scale must still be
        // untouched whatever the draw was.
        _field.Host.AdvanceGameSeconds(0.45f);
        Assert.Equal(Vector3.One, motion.Transform.LocalScale);

        motion.SetDelayTime(0.1f);
        Assert.False(motion.randomDelay);
        Assert.Equal(0.1f, motion.delay);
    }

    /// <summary>
    /// Maps the Z angle to the range above -180 up to 180, so that a swing to the other side reads
    /// as negative: 340 becomes -20.
    /// </summary>
    private static float Angle(TweenController motion)
    {
        var z = Euler.FromQuaternion(motion.Transform.LocalRotation).Z;
        return z > 180f ? z - 360f : z;
    }

    private TweenController Build(MovementType type, Action<TweenController> setup) => _field.Build(() =>
    {
        var motion = new SceneObject("Decoration").AddComponent<TweenController>();
        motion.type = type;
        setup(motion);
        return motion;
    });
}
