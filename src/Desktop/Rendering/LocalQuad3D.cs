using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>Draws local rectangles of an object's xy plane into the 3D batch through its transform.</summary>
internal readonly struct LocalQuad3D : IQuadSink
{
    private readonly Matrix4x4 _toWorld;

    public LocalQuad3D(in Matrix4x4 toWorld) => _toWorld = toWorld;

    public void Quad(Vector2 min, Vector2 max, Vector4 uv, Raylib_cs.Color color) =>
        Batch.Quad3D(
            Vector3.Transform(new Vector3(min.X, max.Y, 0), _toWorld),
            Vector3.Transform(new Vector3(min.X, min.Y, 0), _toWorld),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), _toWorld),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), _toWorld),
            uv,
            color);
}
