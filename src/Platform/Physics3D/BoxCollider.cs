using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.Physics3D;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var half = Vector3.Abs(Size) * 0.5f;
        return RaycastLocalBox(ray, Center - half, Center + half, maxDistance, out distance, out normal);
    }
}
