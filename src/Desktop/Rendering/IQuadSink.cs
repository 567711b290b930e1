using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>Receives axis-aligned rectangles in some local 2D space (y up) and draws them wherever that space maps.</summary>
internal interface IQuadSink
{
    /// <summary>Draws the rectangle from <paramref name="min"/> to <paramref name="max"/> with texture coordinates (u0, v0, u1, v1), v0 at the top.</summary>
    void Quad(Vector2 min, Vector2 max, Vector4 uv, Raylib_cs.Color color);
}
