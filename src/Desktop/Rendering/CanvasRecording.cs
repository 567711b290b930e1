using System.Numerics;
using System.Runtime.InteropServices;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Rendering;

/// <summary>One quad of the interface in screen pixels (y down): corners, texture coordinates and the colours drawn.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CanvasQuad
{
    public Vector2 Tl;
    public Vector2 Bl;
    public Vector2 Br;
    public Vector2 Tr;
    public Vector2 UvTl;
    public Vector2 UvBl;
    public Vector2 UvBr;
    public Vector2 UvTr;
    public Raylib_cs.Color Color;

    /// <summary>Text only: the outline's colour.</summary>
    public Vector3 OutlineColor;

    /// <summary>Text only: the outline's width in atlas pixels and its opacity.</summary>
    public Vector2 Outline;
}

/// <summary>One drawn element of a frame: its quads in the recording, and what draws them.</summary>
internal struct CanvasElement
{
    public Graphic Graphic;

    /// <summary>Glyphs for the text shader (true) or textured quads for the batch (false).</summary>
    public bool Text;

    /// <summary>The texture the quads sample (the sprite atlas or a picture; unused for text).</summary>
    public uint Texture;

    public int Start;
    public int Count;

    /// <summary>The last frame whose quads differed from the frame before (or the element's first frame).</summary>
    public int LastChanged;

    /// <summary>The first frame from which the element counts as still, if it does not change again.</summary>
    public int StillFrom;

}

/// <summary>
/// One frame of the interface as it is to be drawn: every visible element's quads, in draw order. Recording first
/// and drawing after lets a frame be compared with the one before, element by element, before anything is drawn.
/// The arrays grow to the largest frame and are then reused, so recording allocates nothing.
/// </summary>
internal sealed class CanvasRecording : IGlyphSink
{
    private CanvasQuad[] _quads = new CanvasQuad[512];
    private CanvasElement[] _elements = new CanvasElement[64];
    private int _quadCount;
    private int _elementCount;

    public Span<CanvasElement> Elements => _elements.AsSpan(0, _elementCount);

    public ReadOnlySpan<CanvasQuad> QuadsOf(in CanvasElement element) => _quads.AsSpan(element.Start, element.Count);

    public void Clear()
    {
        Array.Clear(_elements, 0, _elementCount);
        _quadCount = 0;
        _elementCount = 0;
    }

    /// <summary>Starts the next element; its quads follow until <see cref="End"/>.</summary>
    public void Begin(Graphic graphic, bool text, uint texture)
    {
        if (_elementCount == _elements.Length)
        {
            Array.Resize(ref _elements, _elementCount * 2);
        }

        _elements[_elementCount] = new CanvasElement { Graphic = graphic, Text = text, Texture = texture, Start = _quadCount };
    }

    /// <summary>Ends the element begun last; one that wrote no quad is dropped.</summary>
    public void End()
    {
        ref var e = ref _elements[_elementCount];
        e.Count = _quadCount - e.Start;
        if (e.Count > 0)
        {
            _elementCount++;
        }
        else
        {
            e = default;
        }
    }

    /// <summary>A textured quad with its own texture coordinate at each corner.</summary>
    public void Add(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Raylib_cs.Color color)
    {
        ref var q = ref Next();
        q.Tl = tl;
        q.Bl = bl;
        q.Br = br;
        q.Tr = tr;
        q.UvTl = uvTl;
        q.UvBl = uvBl;
        q.UvBr = uvBr;
        q.UvTr = uvTr;
        q.Color = color;
        q.OutlineColor = default;
        q.Outline = default;
    }

    /// <summary>A textured quad over a texture rectangle (u0, v0, u1, v1), v0 at the top.</summary>
    public void Add(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Raylib_cs.Color color) =>
        Add(tl, bl, br, tr, new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), color);

    void IGlyphSink.Reserve(int vertices)
    {
    }

    void IGlyphSink.AddQuad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Vector4 uv, Raylib_cs.Color color, Vector3 normal, Vector2 uv2)
    {
        Add(new Vector2(tl.X, tl.Y), new Vector2(bl.X, bl.Y), new Vector2(br.X, br.Y), new Vector2(tr.X, tr.Y), uv, color);
        ref var q = ref _quads[_quadCount - 1];
        q.OutlineColor = normal;
        q.Outline = uv2;
    }

    private ref CanvasQuad Next()
    {
        if (_quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, _quadCount * 2);
        }

        return ref _quads[_quadCount++];
    }
}

/// <summary>Maps an element's local rectangles to the screen like <see cref="ScreenAffine"/>, recording the quads instead of drawing them.</summary>
internal readonly struct RecordingSink(ScreenAffine affine, CanvasRecording recording) : IQuadSink
{
    public void Quad(Vector2 min, Vector2 max, Vector4 uv, Raylib_cs.Color color)
    {
        affine.Corners(min, max, out var tl, out var bl, out var br, out var tr);
        recording.Add(tl, bl, br, tr, uv, color);
    }
}
