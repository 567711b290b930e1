using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// On the floor before the cubes: the ball hits the top cube, is pushed left, and after a second is carried
/// along the floor to the pipe's foot.
/// </summary>
public sealed class FloorState : IBallState
{
    /// <summary>Speed of the carry along the floor, in units per second.</summary>
    public const float CarrySpeed = 7f;

    /// <summary>Seconds the ball rolls freely before it is carried.</summary>
    public const float RollTime = 1f;

    public IBallState StartState(Ball ball)
    {
        var p = ball.Transform.Position;

        // The registry's particle manager, through the hub, so a field without a registry does not make one.
        ActionManager.ParticleManager?.Invoke().GetParticle(
            ParticleType.BallHitParticle, new Vector3(p.X, p.Y - 0.4f, p.Z), Vector3.Zero, Vector3.Zero, null, 3f, null);
        ball.CurrentStateNum = (int)BallStutation.DownCubeArea;
        ball.SetPhysicsMaterial(ball.midPhysicMaterial);
        ball.rb?.AddForce(new Vector2(-55f, 0f));
        StartFloorRoutine(ball);
        ActionManager.BallHitFloor?.Invoke(ball);
        return this;
    }

    public IBallState UpdateState(Ball ball)
    {
        // The floor routine's wait, kept on the ball and checked each frame: a ball hits the floor every few
        // seconds, and a routine object per hit would be garbage every time.
        if (ball.floorRollEndsAt >= 0f && ball.Time >= ball.floorRollEndsAt)
        {
            ball.floorRollEndsAt = -1f;
            Carry(ball);
        }

        // Only on the floor run: in the pipe the rise alone moves the ball.
        if (ball.isFollowGround)
        {
            var p = ball.Transform.Position;
            p.Y = ball.FloorBorder!.Transform.Position.Y;
            ball.Transform.Position = p;
        }

        return this;
    }

    // The routine's first step: the second push, at once; the rest follows after the roll.
    private static void StartFloorRoutine(Ball ball)
    {
        ball.rb?.AddForce(new Vector2(-100f, 0f));
        ball.floorRollEndsAt = ball.Time + RollTime;
    }

    private static void Carry(Ball ball)
    {
        ball.DeactivatePhysics();
        var floorY = ball.FloorBorder!.Transform.Position.Y;
        ball.Transform.MoveYTo(floorY, 0.1f).SetEase(Ease.Linear);
        var p = ball.Transform.Position;
        p.Y = floorY;
        ball.Transform.Position = p;
        ball.isFollowGround = true;
        var leftX = ball.LeftBorder!.Transform.Position.X;
        ball.Transform.MoveXTo(leftX, MathF.Abs(p.X - leftX) / CarrySpeed)
            .SetEase(Ease.InSine)
            .OnComplete(ball.EnterPipe);
    }
}
