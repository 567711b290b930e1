using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>Receives the glyph quads <see cref="FontAtlas.AppendRun"/> writes: into a vertex buffer, or into a recording of the interface.</summary>
internal interface IGlyphSink
{
    /// <summary>Makes room for <paramref name="vertices"/> more vertices (six per quad).</summary>
    void Reserve(int vertices);

    /// <summary>A glyph quad from corners top left, bottom left, bottom right, top right, with the text shader's per-vertex data.</summary>
    void AddQuad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Vector4 uv, Raylib_cs.Color color, Vector3 normal, Vector2 uv2);
}
