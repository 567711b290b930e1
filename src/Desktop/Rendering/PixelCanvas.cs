using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// A CPU picture split into square cells, each painted from a function of the point in the cell (from -1 to 1
/// across the drawable square, y up), then uploaded as a mipmapped, trilinear-filtered texture. Transparent
/// texels keep the colour of the nearest edge so filtering never darkens a shape's rim.
/// </summary>
internal sealed unsafe class PixelCanvas
{
    /// <summary>Pixels of empty border around each cell's drawable square, so mip levels do not bleed.</summary>
    public const int Gutter = 8;

    private readonly byte[] _pixels;

    public PixelCanvas(int columns, int rows, int cellSize)
    {
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        Width = columns * cellSize;
        Height = rows * cellSize;
        _pixels = new byte[Width * Height * 4];
    }

    public int Columns { get; }

    public int Rows { get; }

    public int CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Half the drawable square in pixels: one unit of the painting function.</summary>
    public float UnitPixels => (CellSize - (2 * Gutter)) / 2f;

    /// <summary>
    /// Paints a cell. <paramref name="shade"/> gives, for a point, its signed distance to the shape's edge
    /// (in units, negative inside) and its grey level and opacity inside the shape.
    /// </summary>
    public void Paint(int cell, Func<Vector2, (float Distance, float Grey, float Alpha)> shade)
    {
        var cx = cell % Columns * CellSize;
        var cy = cell / Columns * CellSize;
        var unit = UnitPixels;
        for (var y = 0; y < CellSize; y++)
        {
            for (var x = 0; x < CellSize; x++)
            {
                var p = new Vector2((x + 0.5f - (CellSize / 2f)) / unit, ((CellSize / 2f) - (y + 0.5f)) / unit);
                var (d, grey, alpha) = shade(p);
                var coverage = Math.Clamp(0.5f - (d * unit), 0f, 1f);
                var i = (((cy + y) * Width) + cx + x) * 4;
                var g = (byte)(Math.Clamp(grey, 0f, 1f) * 255f + 0.5f);
                _pixels[i] = g;
                _pixels[i + 1] = g;
                _pixels[i + 2] = g;
                _pixels[i + 3] = (byte)(Math.Clamp(coverage * alpha, 0f, 1f) * 255f + 0.5f);
            }
        }
    }

    /// <summary>Paints a cell channel by channel: <paramref name="shade"/> returns red, green, blue and alpha, 0 to 1.</summary>
    public void PaintChannels(int cell, Func<Vector2, Vector4> shade)
    {
        var cx = cell % Columns * CellSize;
        var cy = cell / Columns * CellSize;
        var unit = UnitPixels;
        for (var y = 0; y < CellSize; y++)
        {
            for (var x = 0; x < CellSize; x++)
            {
                var p = new Vector2((x + 0.5f - (CellSize / 2f)) / unit, ((CellSize / 2f) - (y + 0.5f)) / unit);
                var c = Vector4.Clamp(shade(p), Vector4.Zero, Vector4.One) * 255f;
                var i = (((cy + y) * Width) + cx + x) * 4;
                _pixels[i] = (byte)(c.X + 0.5f);
                _pixels[i + 1] = (byte)(c.Y + 0.5f);
                _pixels[i + 2] = (byte)(c.Z + 0.5f);
                _pixels[i + 3] = (byte)(c.W + 0.5f);
            }
        }
    }

    /// <summary>Fills a whole cell, gutter included, with opaque white (for untextured geometry).</summary>
    public void FillWhite(int cell)
    {
        var cx = cell % Columns * CellSize;
        var cy = cell / Columns * CellSize;
        for (var y = 0; y < CellSize; y++)
        {
            Array.Fill(_pixels, (byte)255, (((cy + y) * Width) + cx) * 4, CellSize * 4);
        }
    }

    /// <summary>The cell's drawable square in texture pixels.</summary>
    public Rectangle Source(int cell) =>
        new((cell % Columns * CellSize) + Gutter, (cell / Columns * CellSize) + Gutter, CellSize - (2 * Gutter), CellSize - (2 * Gutter));

    /// <summary>The painted picture as an image with its mipmaps, made on the CPU (any thread).</summary>
    public Raylib_cs.Image BuildImage()
    {
        var image = Raylib.GenImageColor(Width, Height, Raylib_cs.Color.Blank);
        fixed (byte* src = _pixels)
        {
            Buffer.MemoryCopy(src, image.Data, _pixels.Length, _pixels.Length);
        }

        Raylib.ImageMipmaps(&image);
        return image;
    }

    /// <summary>Makes a trilinear-filtered texture of an image from <see cref="BuildImage"/> and frees the image.</summary>
    public static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        RenderCounters.TextureUploaded();
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
