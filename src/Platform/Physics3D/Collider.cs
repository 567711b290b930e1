using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Physics3D;

/// <summary>
/// Base of the 3D colliders, which exist for rays (pointer picking): no 3D collision response is simulated.
/// An enabled collider on an active object is in its world's <see cref="Physics3DWorld"/>; others are not hit.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Rays hit triggers too; the flag is there for game code that tells them apart.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Slot in the world's collider list (kept for swap removal).</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The nearest crossing of the ray (world space, unit direction) within <paramref name="maxDistance"/>.</summary>
    internal abstract bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal);

    protected internal override void OnEnable() => World.GetSystem<Physics3DWorld>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<Physics3DWorld>().Remove(this);

    /// <summary>Ray against an axis-aligned box in the object's local space; distances and normal in world space.</summary>
    internal bool RaycastLocalBox(in Ray ray, Vector3 min, Vector3 max, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!LocalBox(origin, dir, min, max, out var t, out var localNormal))
        {
            return false;
        }

        return ToWorld(ray, origin + (dir * t), localNormal, maxDistance, out distance, out normal);
    }

    /// <summary>Slab test; t is in units of <paramref name="dir"/>. A ray starting inside hits where it leaves.</summary>
    internal static bool LocalBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var nearAxis = -1;
        var farAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = dir[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    t = 0f;
                    normal = default;
                    return false;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tNear)
            {
                tNear = t1;
                nearAxis = axis;
            }

            if (t2 < tFar)
            {
                tFar = t2;
                farAxis = axis;
            }
        }

        normal = default;
        if (tNear > tFar || tFar < 0f)
        {
            t = 0f;
            return false;
        }

        var inside = tNear < 0f;
        t = inside ? tFar : tNear;
        var hitAxis = inside ? farAxis : nearAxis;
        if (hitAxis >= 0)
        {
            var n = Vector3.Zero;
            n[hitAxis] = (dir[hitAxis] > 0f) != inside ? -1f : 1f;
            normal = n;
        }

        return true;
    }

    /// <summary>Turns a local hit into world distance and normal, and applies the distance limit.</summary>
    internal bool ToWorld(in Ray ray, Vector3 localPoint, Vector3 localNormal, float maxDistance, out float distance, out Vector3 normal)
    {
        var world = Transform.TransformPoint(localPoint);
        distance = Vector3.Dot(world - ray.Origin, ray.Direction);
        if (distance < 0f || distance > maxDistance)
        {
            normal = default;
            return false;
        }

        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(Transform.WorldToLocal));
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -ray.Direction;
        return true;
    }
}
