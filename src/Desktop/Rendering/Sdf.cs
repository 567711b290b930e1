using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>Signed distances of 2D shapes (negative inside), used to rasterise the sprite atlas with smooth edges.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, float r) => p.Length() - r;

    public static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    public static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    /// <summary>An equilateral triangle pointing up, circumscribed radius about <paramref name="r"/>.</summary>
    public static float Triangle(Vector2 p, float r)
    {
        var k = MathF.Sqrt(3f);
        p.X = MathF.Abs(p.X) - r;
        p.Y += r / k;
        if (p.X + (k * p.Y) > 0f)
        {
            p = new Vector2(p.X - (k * p.Y), (-k * p.X) - p.Y) / 2f;
        }

        p.X -= Math.Clamp(p.X, -2f * r, 0f);
        return -p.Length() * MathF.Sign(p.Y);
    }

    /// <summary>A five-pointed star of outer radius <paramref name="r"/>; <paramref name="inner"/> sets how deep the points are cut.</summary>
    public static float Star5(Vector2 p, float r, float inner)
    {
        var k1 = new Vector2(0.809016994375f, -0.587785252292f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = (inner * new Vector2(-k1.Y, k1.X)) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - (ba * h)).Length() * MathF.Sign((p.Y * ba.X) - (p.X * ba.Y));
    }

    /// <summary>A heart about 1.2 wide, its point at y = 0 and its lobes up to y of about 1.05.</summary>
    public static float Heart(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f)
        {
            return (p - new Vector2(0.25f, 0.75f)).Length() - (MathF.Sqrt(2f) / 4f);
        }

        var a = (p - new Vector2(0, 1)).LengthSquared();
        var b = (p - (0.5f * MathF.Max(p.X + p.Y, 0f) * Vector2.One)).LengthSquared();
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    public static float Rhombus(Vector2 p, Vector2 b)
    {
        p = Vector2.Abs(p);
        var q = b - (2f * p);
        var h = Math.Clamp(((q.X * b.X) - (q.Y * b.Y)) / Vector2.Dot(b, b), -1f, 1f);
        var d = (p - (0.5f * b * new Vector2(1f - h, 1f + h))).Length();
        return d * MathF.Sign((p.X * b.Y) + (p.Y * b.X) - (b.X * b.Y));
    }

    /// <summary>Distance to the segment from <paramref name="a"/> to <paramref name="b"/> (a line of no width).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    /// <summary>A regular hexagon with flat top and bottom edges at distance <paramref name="r"/> from the centre.</summary>
    public static float Hexagon(Vector2 p, float r)
    {
        var k = new Vector3(-0.866025404f, 0.5f, 0.577350269f);
        p = Vector2.Abs(p);
        p -= 2f * MathF.Min(Vector2.Dot(new Vector2(k.X, k.Y), p), 0f) * new Vector2(k.X, k.Y);
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * MathF.Sign(p.Y);
    }

    public static Vector2 Rotate(Vector2 p, float radians)
    {
        var c = MathF.Cos(radians);
        var s = MathF.Sin(radians);
        return new Vector2((c * p.X) - (s * p.Y), (s * p.X) + (c * p.Y));
    }
}
