using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A brick that sits in a grid slot.</summary>
public class Brick : Component
{
    /// <summary>The brick's level, 1 to 7.</summary>
    public int Level = 1;
}
