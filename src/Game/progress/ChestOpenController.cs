using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>Marks the chest scene's model root; it has no behaviour of its own.</summary>
public class ChestOpenController : Component
{
}
