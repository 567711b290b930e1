using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>Writes local rectangles of an object's xy plane, through its transform, into a vertex buffer as two triangles each.</summary>
internal readonly struct LocalQuad3D : IQuadSink
{
    private readonly Matrix4x4 _toWorld;
    private readonly DynamicMesh _target;

    public LocalQuad3D(in Matrix4x4 toWorld, DynamicMesh target)
    {
        _toWorld = toWorld;
        _target = target;
    }

    public void Quad(Vector2 min, Vector2 max, Vector4 uv, Raylib_cs.Color color) =>
        _target.AddQuad(
            Vector3.Transform(new Vector3(min.X, max.Y, 0), _toWorld),
            Vector3.Transform(new Vector3(min.X, min.Y, 0), _toWorld),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), _toWorld),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), _toWorld),
            uv,
            color,
            Vector3.UnitZ,
            Vector2.Zero);
}
