using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A slot of the staggered brick grid.</summary>
public class Slot : Component
{
    /// <summary>The brick resting in the slot, or null.</summary>
    public Brick? CurrentBrick;
}
