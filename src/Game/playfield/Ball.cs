using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A ball of the play field.</summary>
public class Ball : Component
{
    /// <summary>The ball's level.</summary>
    public int Level;

    /// <summary>A brick touched the ball: its level grows by the brick's.</summary>
    public void LevelUp(int brickLevel) => Level += brickLevel;
}
