using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Templates;

/// <summary>Regular prisms facing the camera (the polygon in the xy plane, the depth along z) for brick models.</summary>
public static class PrismMesh
{
    /// <summary>
    /// A prism of <paramref name="sides"/> corners on a circle of <paramref name="radius"/>, the first corner at
    /// <paramref name="startDegrees"/>, <paramref name="depth"/> deep, centred on the origin.
    /// </summary>
    public static Mesh Create(string name, int sides, float radius, float depth, float startDegrees)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var half = depth * 0.5f;
        var ring = Corners(sides, radius, startDegrees);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();

        // Front (+z) and back (-z) caps, fanned from their centres.
        AddCap(vertices, triangles, ring, half, front: true);
        AddCap(vertices, triangles, ring, -half, front: false);

        // One quad per side with its own corners, so every face keeps its flat normal.
        for (var i = 0; i < sides; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % sides];
            var start = vertices.Count;
            vertices.Add(new Vector3(a, -half));
            vertices.Add(new Vector3(b, -half));
            vertices.Add(new Vector3(b, half));
            vertices.Add(new Vector3(a, half));
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return new Mesh(name, [.. vertices], [.. triangles]);
    }

    /// <summary>The polygon's corners, counter-clockwise, for a matching 2D collider.</summary>
    public static Vector2[] Corners(int sides, float radius, float startDegrees)
    {
        var corners = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = (startDegrees + (360f * i / sides)) * MathF.PI / 180f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return corners;
    }

    private static void AddCap(List<Vector3> vertices, List<int> triangles, Vector2[] ring, float z, bool front)
    {
        var center = vertices.Count;
        vertices.Add(new Vector3(0f, 0f, z));
        for (var i = 0; i < ring.Length; i++)
        {
            vertices.Add(new Vector3(ring[i], z));
        }

        for (var i = 0; i < ring.Length; i++)
        {
            var a = center + 1 + i;
            var b = center + 1 + ((i + 1) % ring.Length);
            if (front)
            {
                triangles.AddRange([center, a, b]);
            }
            else
            {
                triangles.AddRange([center, b, a]);
            }
        }
    }
}
