using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>A pooled floating text ("+N") that rises and fades over the play field.</summary>
public class GhostText : Component
{
    /// <summary>Shows the message at the position and lets it rise by <paramref name="range"/>.</summary>
    public virtual void Pop(string message, Vector3 position, float range)
    {
    }
}
