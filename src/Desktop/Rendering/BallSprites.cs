using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Pre-lit balls for the ball shader, one cell per outline thickness, so a ball with its outline is one quad.
/// Channels: red is the lit grey of the ball's surface, green its highlight, blue marks the ball (0 on the
/// outline ring), alpha the coverage. The top row is lit, the bottom row flat (unlit balls).
/// </summary>
internal sealed class BallSprites : IDisposable
{
    /// <summary>Outline thickness as a fraction of the radius, one step per cell.</summary>
    public const float RingStep = 0.08f;

    public const int RingCells = 8;

    private const int CellSize = 128;
    private readonly PixelCanvas _canvas = new(RingCells, 2, CellSize);
    private Texture2D _texture;
    private Raylib_cs.Image? _image;
    private BallLight _light;

    public BallSprites()
    {
        for (var k = 0; k < RingCells; k++)
        {
            var body = 1f / (1f + (k * RingStep));
            _canvas.PaintChannels(RingCells + k, p => Flat(p, body));
        }

        PaintLit(new BallLight(SpriteAtlas.DefaultLightInView, 0.45f, 0.62f, SpriteAtlas.ToonThreshold));
        _image = _canvas.BuildImage();
    }

    /// <summary>Makes the texture from the painted cells; the painting may run on any thread, this on the window's.</summary>
    public void Upload()
    {
        var image = _image ?? _canvas.BuildImage();
        _image = null;
        _texture = PixelCanvas.Upload(image);
    }

    /// <summary>The largest outline (as a fraction of the radius) a cell holds.</summary>
    public static float MaxRing => (RingCells - 1) * RingStep;

    public Texture2D Texture => _texture;

    public float Width => _canvas.Width;

    public float Height => _canvas.Height;

    /// <summary>The cell for a ball of this outline-to-radius ratio, lit or flat.</summary>
    public Rectangle Cell(float ring, bool lit)
    {
        var k = Math.Clamp((int)MathF.Round(ring / RingStep), 0, RingCells - 1);
        return _canvas.Source(lit ? k : RingCells + k);
    }

    /// <summary>Repaints the lit cells when the light has changed noticeably since they were painted.</summary>
    public void Match(in BallLight light)
    {
        if (Vector3.Dot(light.DirectionInView, _light.DirectionInView) > 0.999f
            && MathF.Abs(light.Ambient - _light.Ambient) < 0.01f
            && MathF.Abs(light.Strength - _light.Strength) < 0.01f)
        {
            return;
        }

        PaintLit(light);
        Raylib.UnloadTexture(_texture);
        Upload();
    }

    private void PaintLit(BallLight light)
    {
        _light = light;
        var toLight = -light.DirectionInView;
        var half = Vector3.Normalize(toLight + Vector3.UnitZ);
        for (var k = 0; k < RingCells; k++)
        {
            var body = 1f / (1f + (k * RingStep));
            _canvas.PaintChannels(k, p =>
            {
                var q = p / body;
                var r2 = MathF.Min(q.LengthSquared(), 1f);
                var n = Vector3.Normalize(new Vector3(q.X, q.Y, MathF.Sqrt(1f - r2) + 1e-4f));
                var diffuse = MathF.Max(Vector3.Dot(n, toLight), 0f);
                var sky = 0.5f + (0.5f * n.Y);
                var grey = (light.Ambient * (0.8f + (0.35f * sky))) + (diffuse * light.Strength);

                // A darker rim reads as roundness at small sizes.
                grey *= 1f - (0.18f * MathF.Pow(1f - n.Z, 3f));
                var highlight = MathF.Pow(MathF.Max(Vector3.Dot(n, half), 0f), 40f) * 0.85f;
                return new Vector4(grey, highlight, Coverage(p, body), Coverage(p, 1f));
            });
        }
    }

    private Vector4 Flat(Vector2 p, float body) => new(1f, 0f, Coverage(p, body), Coverage(p, 1f));

    /// <summary>How much of the pixel at <paramref name="p"/> lies inside the circle of <paramref name="radius"/> (cell units).</summary>
    private float Coverage(Vector2 p, float radius) => Math.Clamp(0.5f - ((p.Length() - radius) * _canvas.UnitPixels), 0f, 1f);

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
        }
    }
}
