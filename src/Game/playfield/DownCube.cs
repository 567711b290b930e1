using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A cube of the descending column beside the floor.</summary>
public class DownCube : Component
{
}
