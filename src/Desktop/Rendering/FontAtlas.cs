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
    private readonly int[] _direct;
    private readonly Dictionary<int, int> _others;
    private readonly int _fallback;

    /// <summary>Uploads a face rasterised by <see cref="Rasterize"/> (on the thread that owns the window).</summary>
    public FontAtlas(Glyphs glyphs)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        var texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
        Raylib.UnloadImage(glyphs.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _texture = texture;
        _sources = glyphs.Sources;
        _offsets = glyphs.Offsets;
        _advances = glyphs.Advances;
        _direct = glyphs.Direct;
        _others = glyphs.Others;
        _fallback = _direct['?'];
    }

    /// <summary>
    /// Rasterises the face into an atlas image and glyph metrics, without touching the window, so it can run while
    /// the window opens. The characters are split among a few threads; the atlas is packed from all of them.
    /// </summary>
    public static Glyphs Rasterize(string path)
    {
        var codepoints = Codepoints();
        var bytes = File.ReadAllBytes(path);
        var parts = Math.Clamp(Environment.ProcessorCount, 1, 4);
        var chunk = (codepoints.Length + parts - 1) / parts;
        var loaded = new nint[parts];
        Parallel.For(0, parts, part =>
        {
            var from = part * chunk;
            var count = Math.Min(chunk, codepoints.Length - from);
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
            {
                loaded[part] = (nint)Raylib.LoadFontData(data, bytes.Length, BaseSize, cps + from, count, FontType.Default);
            }
        });

        var n = codepoints.Length;
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (var part = 0; part < parts; part++)
        {
            if (loaded[part] == 0)
            {
                throw new InvalidDataException($"Cannot read the font \"{path}\".");
            }

            var from = part * chunk;
            var count = Math.Min(chunk, n - from);
            Buffer.MemoryCopy((void*)loaded[part], all + from, (long)count * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)loaded[part]);
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(all, &recs, n, BaseSize, Padding, 0);

        // Mipmaps made here on the CPU: the software GL takes far longer to make them at upload.
        Raylib.ImageMipmaps(&image);
        var glyphs = new Glyphs(image, n);
        for (var i = 0; i < n; i++)
        {
            var g = all[i];
            var r = recs[i];
            glyphs.Sources[i] = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + (2 * Padding), r.Height + (2 * Padding));
            glyphs.Offsets[i] = new Vector2(g.OffsetX - Padding, g.OffsetY - Padding);
            glyphs.Advances[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value < DirectRange)
            {
                glyphs.Direct[g.Value] = i;
            }
            else
            {
                glyphs.Others[g.Value] = i;
            }
        }

        Raylib.UnloadFontData(all, n);
        Raylib.MemFree(recs);
        return glyphs;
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
    /// Writes one run of text into <paramref name="mesh"/> (a vertex buffer or a recording) for the <see cref="TextShader"/>: its top-left corner at
    /// <paramref name="topLeft"/> in an element's local units (y up), <paramref name="size"/> local units high, with an
    /// outline <paramref name="outlineWidth"/> local units thick (0 for none; at most the atlas padding). Unrotated
    /// text starts on a whole pixel. <paramref name="z"/> is the quads' depth in the pass they are drawn in.
    /// </summary>
    public void AppendRun(IGlyphSink mesh, in ScreenAffine affine, ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color outline, float outlineWidth, float z = 0f)
    {
        var scale = size / BaseSize;
        var w = _texture.Width;
        var h = _texture.Height;
        var thickness = OutlineThickness(scale, outline.A, outlineWidth);
        var outlineData = new Vector2(thickness, outline.A / 255f);
        var grow = Grow(scale, thickness);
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
                var (src, x0, top) = GlyphBox(g, cursor, scale, grow);
                var y1 = start.Y - top;
                var x1 = x0 + (src.Width * scale);
                var y0 = y1 - (src.Height * scale);
                var uv = Batch.Uv(src, w, h);
                mesh.AddQuad(
                    To3(affine.Map(new Vector2(x0, y1)), z),
                    To3(affine.Map(new Vector2(x0, y0)), z),
                    To3(affine.Map(new Vector2(x1, y0)), z),
                    To3(affine.Map(new Vector2(x1, y1)), z),
                    uv,
                    fill,
                    outlineColor,
                    outlineData);
            }

            cursor += _advances[g] * scale;
        }
    }

    /// <summary>
    /// The box the quads of <see cref="AppendRun"/> cover for a run starting at the origin, in pixels with y down:
    /// what a picture of the run must hold.
    /// </summary>
    public LabelCache.RunExtent Extent(ReadOnlySpan<char> text, float size, byte outlineAlpha, float outlineWidth)
    {
        var scale = size / BaseSize;
        var grow = Grow(scale, OutlineThickness(scale, outlineAlpha, outlineWidth));
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var cursor = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var g = Index(text[i]);
            if (text[i] != ' ')
            {
                var (src, x0, y0) = GlyphBox(g, cursor, scale, grow);
                left = MathF.Min(left, x0);
                top = MathF.Min(top, y0);
                right = MathF.Max(right, x0 + (src.Width * scale));
                bottom = MathF.Max(bottom, y0 + (src.Height * scale));
            }

            cursor += _advances[g] * scale;
        }

        return left > right ? default : new LabelCache.RunExtent(left, top, right, bottom);
    }

    // The glyph cells carry the atlas padding around each glyph: the outline grows into it, never past it.
    private static float OutlineThickness(float scale, byte outlineAlpha, float outlineWidth) =>
        outlineWidth > 0f && outlineAlpha > 0 ? Math.Min(outlineWidth / scale, Padding - 1f) : 0f;

    private static float Grow(float scale, float thickness) => Math.Min(MathF.Ceiling(thickness) + 1f + (1f / scale), Padding);

    /// <summary>
    /// The atlas rectangle of glyph <paramref name="g"/> grown by the outline and one pixel of edge (not the whole padded
    /// cell: the less empty area, the fewer fragments the outline taps run for), its left edge for a pen at
    /// <paramref name="cursor"/>, and its top below the run's top.
    /// </summary>
    private (Rectangle Source, float Left, float Top) GlyphBox(int g, float cursor, float scale, float grow)
    {
        var inset = Padding - grow;
        var src = _sources[g];
        src = new Rectangle(src.X + inset, src.Y + inset, src.Width - (2f * inset), src.Height - (2f * inset));
        return (src, cursor + ((_offsets[g].X + inset) * scale), (_offsets[g].Y + inset) * scale);
    }

    public Texture2D Texture => _texture;

    private static Vector3 To3(Vector2 p, float z) => new(p.X, p.Y, z);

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

    /// <summary>A rasterised face waiting to be uploaded: the atlas image and where each glyph sits in it.</summary>
    internal sealed class Glyphs
    {
        public Glyphs(Raylib_cs.Image atlas, int count)
        {
            Atlas = atlas;
            Sources = new Rectangle[count];
            Offsets = new Vector2[count];
            Advances = new float[count];
            Array.Fill(Direct, -1);
        }

        public Raylib_cs.Image Atlas { get; }

        public Rectangle[] Sources { get; }

        public Vector2[] Offsets { get; }

        public float[] Advances { get; }

        public int[] Direct { get; } = new int[DirectRange];

        public Dictionary<int, int> Others { get; } = [];
    }
}
