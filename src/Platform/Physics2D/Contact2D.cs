using System.Numerics;

namespace Mergefall.Platform.Physics2D;

/// <summary>What a contact hook is told: its own collider, the other one, where, and how fast they met.</summary>
public readonly struct Contact2D(Collider2D collider, Collider2D otherCollider, Vector2 point, Vector2 relativeVelocity)
{
    /// <summary>The collider of the object receiving the hook.</summary>
    public Collider2D Collider { get; } = collider;

    public Collider2D OtherCollider { get; } = otherCollider;

    public Vector2 Point { get; } = point;

    /// <summary>The other body's velocity minus this one's, at the contact.</summary>
    public Vector2 RelativeVelocity { get; } = relativeVelocity;

    public bool IsTrigger => Collider.IsTrigger || OtherCollider.IsTrigger;
}
