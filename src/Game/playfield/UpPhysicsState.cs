namespace Mergefall.Game.Playfield;

/// <summary>The up area: the ball rolls along the tray toward the gate and waits there for the next volley.</summary>
public sealed class UpPhysicsState : IBallState
{
    /// <summary>The push a ball gets as it leaves the pipe, toward the gate.</summary>
    public const float LaunchSpeed = 10f;

    public IBallState StartState(Ball ball)
    {
        ball.CurrentStateNum = (int)BallStutation.UpArea;
        ball.isFollowGround = false;
        ball.SetPhysicsMaterial(ball.heavyPhysicMaterial);
        ball.ActivatePhysics();
        ball.SetVelocity(LaunchSpeed, 0f);
        ball.SetLayer(true);
        ball.rb!.FreezeRotation = false;
        return this;
    }

    public IBallState UpdateState(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        ball.ParkIfResting();
        return this;
    }
}
