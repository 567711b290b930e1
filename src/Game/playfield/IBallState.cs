namespace Mergefall.Game.Playfield;

/// <summary>
/// One of the four areas of a ball's road. States hold no data of their own: a ball owns one instance of each
/// and everything they change lives on the ball.
/// </summary>
public interface IBallState
{
    /// <summary>Called once when the ball enters the state; returns the state itself.</summary>
    IBallState StartState(Ball ball);

    /// <summary>Called every frame while the state is current; returns the state itself.</summary>
    IBallState UpdateState(Ball ball);
}
