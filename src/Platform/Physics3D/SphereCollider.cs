using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.Physics3D;

/// <summary>A sphere around <see cref="Collider.Center"/>; the radius is scaled by the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var center = Transform.TransformPoint(Center);
        var s = Vector3.Abs(Transform.LossyScale);
        var r = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var m = ray.Origin - center;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - (r * r);
        if (c > 0f && b > 0f)
        {
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        var root = MathF.Sqrt(disc);
        var t = -b - root;
        if (t < 0f)
        {
            // The ray starts inside: it hits where it leaves.
            t = -b + root;
        }

        if (t > maxDistance)
        {
            return false;
        }

        distance = t;
        var n = ray.GetPoint(t) - center;
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -ray.Direction;
        return true;
    }
}
