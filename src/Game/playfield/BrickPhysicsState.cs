using System.Numerics;

namespace Mergefall.Game.Playfield;

/// <summary>The brick field: the ball falls and bounces through the bricks until it nears the floor.</summary>
public sealed class BrickPhysicsState : IBallState
{
    public IBallState StartState(Ball ball)
    {
        ball.CurrentStateNum = (int)BallStutation.BrickArea;
        ball.rb!.FreezeRotation = true;

        // The fall runs in the bricks' plane, wherever in depth the drop point stands.
        var at = ball.Transform.Position;
        ball.Transform.SetPositionAndRotation(new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        ball.SetPhysicsMaterial(ball.bouncyPhysicMaterial);
        ball.SetLayer(false);
        ball.ActivatePhysics();
        ball.ResetStandStill();
        return this;
    }

    public IBallState UpdateState(Ball ball)
    {
        // The floor band is entered from above; a ball that somehow ends up under the floor (pushed through it
        // when the column jumps back up) counts as having reached it, or it would fall forever and no volley
        // would ever fire again.
        if (ball.Transform.Position.Y - ball.FloorBorder!.Transform.Position.Y < ball.BorderPadding)
        {
            ball.SetBallState(ball.FloorState);
        }

        return this;
    }
}
