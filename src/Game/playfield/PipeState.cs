using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>In the pipe: the ball rises to the pipe's top, rejoins the up area and takes the start level again.</summary>
public sealed class PipeState : IBallState
{
    /// <summary>Seconds the rise takes.</summary>
    public const float RiseTime = 1f;

    public IBallState StartState(Ball ball)
    {
        ball.CurrentStateNum = (int)BallStutation.PipeArea;
        var top = ball.PipeUpBorder!.Transform.Position;
        var p = ball.Transform.Position;
        p.X = top.X;
        ball.Transform.Position = p;
        ball.Transform.MoveYTo(top.Y, RiseTime).SetEase(Ease.Linear).OnComplete(ball.LeavePipe);
        return this;
    }

    public IBallState UpdateState(Ball ball) => this;

    /// <summary>
    /// At the pipe's top: back to the up area, and the level starts over. Special balls and balls in a boost
    /// restart at twice the start level (the number only), every other ball at the start level.
    /// </summary>
    internal static void OnReachedTop(Ball ball)
    {
        ball.SetBallState(ball.UpPhysicsState);
        var start = Ball.StartLevel();
        if (ball.isSpecialBall || ball.isTempBall)
        {
            ball.SetLevelLabelOnly(2 * start);
        }
        else
        {
            ball.SetLevel(start);
        }
    }
}
