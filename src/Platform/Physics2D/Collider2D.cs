using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Physics2D;

/// <summary>Base of the 2D colliders. Placeholder until the physics layer lands.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
