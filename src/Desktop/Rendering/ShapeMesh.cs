using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// A triangle list in local space (three vertices per triangle, counter-clockwise seen from outside) with a
/// normal per vertex, ready to be transformed on the CPU and fed to the batch.
/// </summary>
internal sealed class ShapeMesh
{
    public ShapeMesh(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
        var radius = 0f;
        var box = Vector3.Zero;
        foreach (var v in positions)
        {
            radius = MathF.Max(radius, v.Length());
            box = Vector3.Max(box, Vector3.Abs(v));
        }

        Radius = radius;
        HalfBox = box;
    }

    /// <summary>The farthest any vertex lies from the local origin along each axis: a box that holds the whole shape.</summary>
    public Vector3 HalfBox { get; }

    /// <summary>The distance of the farthest vertex from the local origin: a sphere that holds the whole shape.</summary>
    public float Radius { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int VertexCount => Positions.Length;
}
