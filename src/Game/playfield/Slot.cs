using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A slot of the staggered brick grid.</summary>
public class Slot : Component
{
}
