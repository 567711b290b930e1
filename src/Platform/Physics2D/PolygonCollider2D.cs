using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// A polygon through <see cref="Points"/> (object space, around the offset). The physics takes convex
/// pieces of at most 8 corners: a concave outline is replaced by its convex hull, and a hull with more
/// corners is split into a fan of pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private const int MaxCorners = 8;
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; setting it copies the array.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least 3 points.", nameof(points));
        }

        _points = points.ToArray();
        Rebuild();
    }

    internal override float Area(Vector3 scale)
    {
        var hull = ConvexHull(_points);
        var a = 0f;
        for (var i = 0; i < hull.Count; i++)
        {
            var p = hull[i];
            var q = hull[(i + 1) % hull.Count];
            a += (p.X * q.Y) - (q.X * p.Y);
        }

        return MathF.Abs(a * 0.5f * scale.X * scale.Y);
    }

    internal override void CreateShapes(Body body, Vector2 center, float angle, Vector3 scale, float density, List<Fixture> into)
    {
        var hull = ConvexHull(_points);
        if (hull.Count < 3)
        {
            return;
        }

        var placed = new Vector2[hull.Count];
        for (var i = 0; i < hull.Count; i++)
        {
            placed[i] = Place(hull[i], scale, center, angle);
        }

        if (scale.X * scale.Y < 0)
        {
            Array.Reverse(placed);
        }

        if (placed.Length <= MaxCorners)
        {
            AddPolygon(body, placed, density, into);
            return;
        }

        // Fan pieces that share corner 0: each is convex because the hull is.
        Span<Vector2> piece = stackalloc Vector2[MaxCorners];
        for (var start = 1; start < placed.Length - 1; start += MaxCorners - 2)
        {
            var count = Math.Min(MaxCorners - 1, placed.Length - start);
            piece[0] = placed[0];
            for (var k = 0; k < count; k++)
            {
                piece[k + 1] = placed[start + k];
            }

            AddPolygon(body, piece[..(count + 1)], density, into);
        }
    }

    /// <summary>Counter-clockwise convex hull (monotone chain), collinear points dropped.</summary>
    internal static List<Vector2> ConvexHull(IReadOnlyList<Vector2> points)
    {
        var sorted = new List<Vector2>(points);
        sorted.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(sorted.Count * 2);
        for (var pass = 0; pass < 2; pass++)
        {
            var floor = hull.Count;
            for (var i = 0; i < sorted.Count; i++)
            {
                var p = pass == 0 ? sorted[i] : sorted[sorted.Count - 1 - i];
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
