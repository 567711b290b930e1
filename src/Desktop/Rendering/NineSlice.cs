using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Draws a rounded rectangle as nine quads: the four corners are the quarters of a circle cell, the edges and
/// the middle stretch its centre lines, so the rounding stays round at any size and aspect.
/// </summary>
internal static class NineSlice
{
    /// <summary>The most vertices one rounded rectangle takes as triangles: nine quads.</summary>
    public const int MostVertices = 9 * 6;

    public static void Draw<TSink>(TSink sink, Vector2 min, Vector2 max, float radius, Rectangle circle, float textureWidth, float textureHeight, Raylib_cs.Color color)
        where TSink : struct, IQuadSink
    {
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        radius = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f);
        if (radius <= 0f)
        {
            var uv = Batch.Uv(new Rectangle(circle.X + (circle.Width / 2f) - 0.5f, circle.Y + (circle.Height / 2f) - 0.5f, 1f, 1f), textureWidth, textureHeight);
            sink.Quad(min, max, uv, color);
            return;
        }

        var u0 = circle.X / textureWidth;
        var um = (circle.X + (circle.Width / 2f)) / textureWidth;
        var u1 = (circle.X + circle.Width) / textureWidth;
        var v0 = circle.Y / textureHeight;
        var vm = (circle.Y + (circle.Height / 2f)) / textureHeight;
        var v1 = (circle.Y + circle.Height) / textureHeight;

        // Columns and rows in local units (y up): left rim, middle, right rim; bottom rim, middle, top rim.
        Span<float> xs = [min.X, min.X + radius, max.X - radius, max.X];
        Span<float> ys = [min.Y, min.Y + radius, max.Y - radius, max.Y];
        Span<float> us = [u0, um, um, u1];
        Span<float> vsTop = [v1, vm, vm, v0];
        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                {
                    continue;
                }

                var uv = new Vector4(us[col], vsTop[row + 1], us[col + 1], vsTop[row]);
                sink.Quad(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), uv, color);
            }
        }
    }
}
