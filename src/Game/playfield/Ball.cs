using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A ball of the play field.</summary>
public class Ball : Component
{
}
