using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A brick that sits in a grid slot.</summary>
public class Brick : Component
{
}
