using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Maps an interface element's local units (y up) to screen pixels (y down): origin plus two axis vectors.
/// When the element is neither rotated nor mirrored its quads are snapped to whole pixels, which keeps edges
/// and text crisp.
/// </summary>
internal readonly struct ScreenAffine : IQuadSink
{
    public ScreenAffine(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
        AxisAligned = MathF.Abs(axisX.Y) < 1e-4f && MathF.Abs(axisY.X) < 1e-4f && axisX.X > 0f && axisY.Y < 0f;
    }

    public Vector2 Origin { get; }

    /// <summary>Pixels moved per local unit along local x.</summary>
    public Vector2 AxisX { get; }

    /// <summary>Pixels moved per local unit along local y (pointing up the screen, so its y is negative).</summary>
    public Vector2 AxisY { get; }

    public bool AxisAligned { get; }

    /// <summary>Pixels per local unit (vertical).</summary>
    public float Scale => AxisY.Length();

    public Vector2 Map(Vector2 local) => Origin + (AxisX * local.X) + (AxisY * local.Y);

    public void Quad(Vector2 min, Vector2 max, Vector4 uv, Raylib_cs.Color color)
    {
        Corners(min, max, out var tl, out var bl, out var br, out var tr);
        Batch.Quad2D(tl, bl, br, tr, uv, color);
    }

    /// <summary>The screen corners (top left, bottom left, bottom right, top right) of the local rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Corners(Vector2 min, Vector2 max, out Vector2 tl, out Vector2 bl, out Vector2 br, out Vector2 tr)
    {
        if (AxisAligned)
        {
            var a = Map(new Vector2(min.X, max.Y));
            var b = Map(new Vector2(max.X, min.Y));
            var x0 = MathF.Round(a.X);
            var y0 = MathF.Round(a.Y);
            var x1 = MathF.Round(b.X);
            var y1 = MathF.Round(b.Y);
            if (x1 <= x0 || y1 <= y0)
            {
                // Thinner than a pixel: keep its true extent rather than dropping it.
                x0 = a.X;
                x1 = b.X;
                y0 = a.Y;
                y1 = b.Y;
            }

            tl = new Vector2(x0, y0);
            bl = new Vector2(x0, y1);
            br = new Vector2(x1, y1);
            tr = new Vector2(x1, y0);
            return;
        }

        tl = Map(new Vector2(min.X, max.Y));
        bl = Map(min);
        br = Map(new Vector2(max.X, min.Y));
        tr = Map(max);
    }
}
