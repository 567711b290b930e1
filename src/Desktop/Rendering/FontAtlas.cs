using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// One TTF face rasterised once into a large atlas (<see cref="BaseSize"/> pixels) with mipmaps and trilinear
/// filtering, so it stays crisp from small labels up to headings. Measuring and drawing walk the string's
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

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (snapped to whole pixels).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        var scale = size / BaseSize;
        var x = MathF.Round(position.X);
        var y = MathF.Round(position.Y);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var g = Index(c);
            if (c != ' ')
            {
                var src = _sources[g];
                var off = _offsets[g];
                var dst = new Rectangle(x + (off.X * scale), y + (off.Y * scale), src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(_texture, src, dst, Vector2.Zero, 0f, color);
            }

            x += (_advances[g] * scale) + spacing;
        }
    }

    /// <summary>
    /// Draws one run of text whose top-left corner is at <paramref name="topLeft"/> in an element's local units (y up),
    /// <paramref name="size"/> local units high; returns its advance in local units. Unrotated text starts on a
    /// whole pixel. The caller has bound <see cref="Texture"/>.
    /// </summary>
    public float DrawRun(in ScreenAffine affine, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var scale = size / BaseSize;
        var w = _texture.Width;
        var h = _texture.Height;
        if (affine.AxisAligned)
        {
            // In pixels from here: one local unit is affine.Scale pixels.
            var start = affine.Map(topLeft);
            var px = scale * affine.AxisX.X;
            var py = scale * -affine.AxisY.Y;
            var x = MathF.Round(start.X);
            var y = MathF.Round(start.Y);
            for (var i = 0; i < text.Length; i++)
            {
                var g = Index(text[i]);
                if (text[i] != ' ')
                {
                    var src = _sources[g];
                    var x0 = x + (_offsets[g].X * px);
                    var y0 = y + (_offsets[g].Y * py);
                    var x1 = x0 + (src.Width * px);
                    var y1 = y0 + (src.Height * py);
                    Batch.Quad2D(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), Batch.Uv(src, w, h), color);
                }

                x += _advances[g] * px;
            }

            return (x - start.X) / affine.AxisX.X;
        }

        var cursor = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var g = Index(text[i]);
            if (text[i] != ' ')
            {
                var src = _sources[g];
                var x0 = cursor + (_offsets[g].X * scale);
                var y1 = topLeft.Y - (_offsets[g].Y * scale);
                affine.Quad(new Vector2(x0, y1 - (src.Height * scale)), new Vector2(x0 + (src.Width * scale), y1), Batch.Uv(src, w, h), color);
            }

            cursor += _advances[g] * scale;
        }

        return cursor - topLeft.X;
    }

    public Texture2D Texture => _texture;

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
