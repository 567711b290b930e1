/*
 * Finds where a ray meets a mesh by taking the ray into the object's local space, so the vertices
 * need no transform of their own. Raycast picks the mesh, answers from a box when there are no
 * triangles or Convex is set, and otherwise runs Triangle over the whole index list and keeps the
 * smallest t. The winning point and normal then go through ToWorld, which also receives the
 * distance limit.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.Physics3D;

/// <summary>
/// A collider shaped like a mesh: <see cref="SharedMesh"/>, else the mesh of the object's
/// <see cref="MeshRenderer"/>, else the unit box every built-in shape fits in. Rays test its triangles
/// (both faces); with <see cref="Convex"/> they test the mesh's bounding box instead, a cheap approximation.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    public bool Convex { get; set; }

    internal override bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        var mesh = SharedMesh ?? GetComponent<MeshRenderer>()?.Mesh;
        var half = new Vector3(0.5f);
        // Without triangles the box is one unit wide around Center: a Center of (0, 0, 0) gives
        // corners at -0.5 and 0.5.
        if (mesh == null || mesh.TriangleCount == 0)
        {
            return RaycastLocalBox(ray, Center - half, Center + half, maxDistance, out distance, out normal);
        }

        var min = mesh.BoundsMin + Center;
        var max = mesh.BoundsMax + Center;
        if (Convex)
        {
            return RaycastLocalBox(ray, min, max, maxDistance, out distance, out normal);
        }

        distance = 0f;
        normal = default;
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var dir = Vector3.TransformNormal(ray.Direction, toLocal);
        // Cheap rejection before the triangle loop. The 1e-4 margin gives a flat mesh, whose
        // bounds have no thickness on one axis, a box with some depth.
        if (!LocalBox(origin, dir, min - new Vector3(1e-4f), max + new Vector3(1e-4f), out _, out _))
        {
            return false;
        }

        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]] + Center;
            var b = vertices[triangles[i + 1]] + Center;
            var c = vertices[triangles[i + 2]] + Center;
            // The strict comparison keeps the earlier triangle when two are equally near, as on a
            // shared edge.
            if (Triangle(origin, dir, a, b, c, out var t) && t < best)
            {
                best = t;
                bestNormal = Vector3.Cross(b - a, c - a);
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        // Both faces can be hit, so the winding may leave the normal pointing along the ray;
        // flipping it makes it face the ray's origin.
        if (Vector3.Dot(bestNormal, dir) > 0f)
        {
            bestNormal = -bestNormal;
        }

        return ToWorld(ray, origin + (dir * best), bestNormal, maxDistance, out distance, out normal);
    }

    /// <summary>Möller-Trumbore, both faces; t in units of <paramref name="dir"/>.</summary>
    private static bool Triangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means that the ray runs parallel to the triangle or that the
        // triangle has no area; dividing by it would give unusable values.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        // A negative t lies behind the origin.
        return t >= 0f;
    }
}
