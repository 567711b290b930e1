using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// One TTF face rasterised once into a large atlas (<see cref="BaseSize"/> pixels) with mipmaps and trilinear
/// filtering, so it stays crisp from small labels up to headings. Measuring and writing glyphs walk the string's
/// characters directly: nothing is allocated per call.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 96;
    private const int Padding = 8;
    private const int DirectRange = 512;

    private readonly Texture2D _texture;
    private readonly Rectangle[] _sources;
    private readonly Vector2[] _offsets;
    private readonly float[] _advances;
    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _others = [];
    private readonly int _fallback;

    public FontAtlas(string path)
    {
        var codepoints = Codepoints();
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidDataException($"Cannot read the font \"{path}\".");
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var texture = _texture;
        Raylib.GenTextureMipmaps(ref texture);
        _texture = texture;
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);

        var n = codepoints.Length;
        _sources = new Rectangle[n];
        _offsets = new Vector2[n];
        _advances = new float[n];
        Array.Fill(_direct, -1);
        for (var i = 0; i < n; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            _sources[i] = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + (2 * Padding), r.Height + (2 * Padding));
            _offsets[i] = new Vector2(g.OffsetX - Padding, g.OffsetY - Padding);
            _advances[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value < DirectRange)
            {
                _direct[g.Value] = i;
            }
            else
            {
                _others[g.Value] = i;
            }
        }

        _fallback = _direct['?'];
        Raylib.UnloadFontData(glyphs, n);
        Raylib.MemFree(recs);
    }

    /// <summary>Width of a single line of <paramref name="text"/> at <paramref name="size"/> pixels (height equals the size).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        var scale = size / BaseSize;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += (_advances[Index(text[i])] * scale) + spacing;
        }

        return text.Length > 0 ? width - spacing : 0f;
    }

    /// <summary>
    /// Writes one run of text into <paramref name="mesh"/> for the <see cref="TextShader"/>: its top-left corner at
    /// <paramref name="topLeft"/> in an element's local units (y up), <paramref name="size"/> local units high, with an
    /// outline <paramref name="outlineWidth"/> local units thick (0 for none; at most the atlas padding). Unrotated
    /// text starts on a whole pixel.
    /// </summary>
    public void AppendRun(DynamicMesh mesh, in ScreenAffine affine, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color outline, float outlineWidth)
    {
        var scale = size / BaseSize;
        var w = _texture.Width;
        var h = _texture.Height;
        // The glyph cells carry the atlas padding around each glyph: the outline grows into it, never past it.
        var thickness = outlineWidth > 0f && outline.A > 0 ? Math.Min(outlineWidth / scale, Padding - 1f) : 0f;
        var outlineData = new Vector2(thickness, outline.A / 255f);
        var outlineColor = new Vector3(outline.R / 255f, outline.G / 255f, outline.B / 255f);
        var start = topLeft;
        if (affine.AxisAligned)
        {
            // Snap the run's start to a whole pixel; glyphs then sit at exact multiples of the scale.
            var p = affine.Map(topLeft);
            var snapped = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            start += new Vector2((snapped.X - p.X) / affine.AxisX.X, (snapped.Y - p.Y) / affine.AxisY.Y);
        }

        mesh.Reserve(text.Length * 6);
        var cursor = start.X;
        for (var i = 0; i < text.Length; i++)
        {
            var g = Index(text[i]);
            if (text[i] != ' ')
            {
                var src = _sources[g];
                var x0 = cursor + (_offsets[g].X * scale);
                var y1 = start.Y - (_offsets[g].Y * scale);
                var x1 = x0 + (src.Width * scale);
                var y0 = y1 - (src.Height * scale);
                var uv = Batch.Uv(src, w, h);
                mesh.AddQuad(
                    To3(affine.Map(new Vector2(x0, y1))),
                    To3(affine.Map(new Vector2(x0, y0))),
                    To3(affine.Map(new Vector2(x1, y0))),
                    To3(affine.Map(new Vector2(x1, y1))),
                    uv,
                    fill,
                    outlineColor,
                    outlineData);
            }

            cursor += _advances[g] * scale;
        }
    }

    public Texture2D Texture => _texture;

    private static Vector3 To3(Vector2 p) => new(p.X, p.Y, 0f);

    private int Index(char c)
    {
        if (c < DirectRange)
        {
            var i = _direct[c];
            return i >= 0 ? i : _fallback;
        }

        return _others.TryGetValue(c, out var j) ? j : _fallback;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    public void Dispose() => Raylib.UnloadTexture(_texture);
}
