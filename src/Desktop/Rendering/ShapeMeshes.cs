/*
 * Generates shapes from formulas and feeds them triangle by triangle to a Builder created for that
 * one call, so no state is shared between calls. The parametric shapes go through AddFacing, which
 * takes an outward hint and sorts out winding, so their loops may list corners in either order.
 * FromTriangles uses the plain Add instead and keeps the caller's winding. Vertices are repeated
 * per triangle, so smooth shading comes from neighbours being given equal normals, and hard edges
 * from giving them different ones.
 */
using System.Numerics;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Builds the built-in shapes, each fitting the unit box centred on the origin, as <see cref="ShapeMesh"/>es.
/// Built once at start-up (rounded cubes once per rounding step); nothing here runs per frame.
/// </summary>
internal static class ShapeMeshes
{
    /// <summary>
    /// Gives 12 triangles, 36 vertices. For the four side faces right × up points into the cube, so
    /// AddFacing reverses them; the top and bottom already wind outwards.
    /// </summary>
    public static ShapeMesh Cube()
    {
        var b = new Builder();
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        AddBoxFace(b, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        return b.Build();
    }

    /// <summary>
    /// A cube whose edges are rounded by <paramref name="radius"/> (a fraction of the size, 0 to 0.5). Each face
    /// is a grid that is fine only over the rounded border, and every grid point is pushed onto the rounded
    /// surface: the point nearest inside the inner box plus the radius along the way out.
    /// </summary>
    public static ShapeMesh RoundedCube(float radius, int cornerSteps = 2)
    {
        // The lower bound keeps every grid point at least 0.01 outside the inner box, so Round has
        // a direction to push along. At the upper bound the inner box shrinks to a point and the
        // result is a ball of radius 0.5.
        radius = Math.Clamp(radius, 0.01f, 0.5f);
        var stops = new List<float>();
        // With radius 0.1 and two steps the stops are -0.5, -0.45, -0.4, 0.4, 0.45, 0.5: five
        // cells a side, the wide middle one being the flat part. cornerSteps is a divisor and must
        // be at least 1.
        for (var i = 0; i <= cornerSteps; i++)
        {
            stops.Add(-0.5f + (radius * i / cornerSteps));
        }

        for (var i = cornerSteps; i >= 0; i--)
        {
            var s = 0.5f - (radius * i / cornerSteps);
            // At radius 0.5 both borders meet at 0, and the second 0 is skipped here; a repeated
            // stop would make a row of cells with no width.
            if (s > stops[^1] + 1e-5f)
            {
                stops.Add(s);
            }
        }

        var inner = new Vector3(0.5f - radius);
        var b = new Builder();
        Span<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            // u only has to be perpendicular to n, so the Y faces take X and the others Y. The
            // sign of v does not matter, as AddFacing corrects the winding.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (var i = 0; i + 1 < stops.Count; i++)
            {
                for (var j = 0; j + 1 < stops.Count; j++)
                {
                    var p00 = (n * 0.5f) + (u * stops[i]) + (v * stops[j]);
                    var p10 = (n * 0.5f) + (u * stops[i + 1]) + (v * stops[j]);
                    var p11 = (n * 0.5f) + (u * stops[i + 1]) + (v * stops[j + 1]);
                    var p01 = (n * 0.5f) + (u * stops[i]) + (v * stops[j + 1]);
                    AddRoundedQuad(b, p00, p10, p11, p01, inner, radius);
                }
            }
        }

        return b.Build();
    }

    /// <summary>
    /// Rings run from the top pole to the bottom one. The defaults give 396 triangles: 18 segments
    /// times 22, as the two polar rings have one triangle per segment instead of two.
    /// </summary>
    public static ShapeMesh Sphere(int rings = 12, int segments = 18)
    {
        var b = new Builder();
        for (var r = 0; r < rings; r++)
        {
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p0 = 2f * MathF.PI * s / segments;
                var p1 = 2f * MathF.PI * (s + 1) / segments;
                var a = SpherePoint(t0, p0);
                var c = SpherePoint(t1, p0);
                var d = SpherePoint(t1, p1);
                var e = SpherePoint(t0, p1);
                // In the first ring a and e are both the top pole, so this triangle has no area;
                // in the last ring the same holds for c and d below.
                if (r > 0)
                {
                    b.AddFacing(a * 0.5f, a, c * 0.5f, c, e * 0.5f, e, a + c + e);
                }

                if (r < rings - 1)
                {
                    b.AddFacing(c * 0.5f, c, d * 0.5f, d, e * 0.5f, e, c + d + e);
                }
            }
        }

        return b.Build();
    }

    /// <summary>
    /// Wall and caps have separate vertices, with horizontal and vertical normals, which keeps the
    /// rim sharp under lighting.
    /// </summary>
    public static ShapeMesh Cylinder(int segments = 24)
    {
        var b = new Builder();
        AddCylinderSide(b, segments, -0.5f, 0.5f, 0.5f);
        AddCap(b, segments, 0.5f, up: true);
        AddCap(b, segments, -0.5f, up: false);
        return b.Build();
    }

    public static ShapeMesh Capsule(int segments = 20, int capRings = 5)
    {
        const float Radius = 0.5f;
        // Height left between the centre and each hemisphere's own centre; with a radius of 0.5 it
        // is 0, so both hemispheres are centred on the origin.
        const float Half = 0.5f - Radius;
        var b = new Builder();
        // The extra 1e-4 at each end gives the wall some height even when Half is 0; without it
        // AddFacing would drop its triangles as empty.
        AddCylinderSide(b, segments, -Half - 1e-4f, Half + 1e-4f, Radius);
        for (var r = 0; r < capRings * 2; r++)
        {
            var t0 = MathF.PI * r / (capRings * 2);
            var t1 = MathF.PI * (r + 1) / (capRings * 2);
            // Doubling capRings puts a ring boundary exactly on the equator, so no ring straddles
            // the switch from the upper offset to the lower.
            var offset = r < capRings ? Half : -Half;
            for (var s = 0; s < segments; s++)
            {
                var p0 = 2f * MathF.PI * s / segments;
                var p1 = 2f * MathF.PI * (s + 1) / segments;
                var a = SpherePoint(t0, p0);
                var c = SpherePoint(t1, p0);
                var d = SpherePoint(t1, p1);
                var e = SpherePoint(t0, p1);
                var o = new Vector3(0, offset, 0);
                // There is no pole test here as in Sphere: the empty triangles at the poles are
                // dropped by AddFacing.
                b.AddFacing((a * Radius) + o, a, (c * Radius) + o, c, (e * Radius) + o, e, a + c + e);
                b.AddFacing((c * Radius) + o, c, (d * Radius) + o, d, (e * Radius) + o, e, c + d + e);
            }
        }

        return b.Build();
    }

    /// <summary>
    /// Lies in the plane z = 0 and faces +Z only.
    /// </summary>
    public static ShapeMesh Quad()
    {
        var b = new Builder();
        var n = Vector3.UnitZ;
        Vector3 p0 = new(-0.5f, -0.5f, 0), p1 = new(0.5f, -0.5f, 0), p2 = new(0.5f, 0.5f, 0), p3 = new(-0.5f, 0.5f, 0);
        b.AddFacing(p0, p1, p2, n);
        b.AddFacing(p0, p2, p3, n);
        return b.Build();
    }

    public static ShapeMesh Disc(int segments = 32)
    {
        var b = new Builder();
        var n = Vector3.UnitZ;
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            b.AddFacing(Vector3.Zero, new Vector3(MathF.Cos(a0) * 0.5f, MathF.Sin(a0) * 0.5f, 0), new Vector3(MathF.Cos(a1) * 0.5f, MathF.Sin(a1) * 0.5f, 0), n);
        }

        return b.Build();
    }

    /// <summary>A custom triangle mesh flattened to a triangle list; faces without normals get flat ones.</summary>
    public static ShapeMesh FromTriangles(Vector3[] vertices, int[] triangles, Vector3[]? normals)
    {
        var b = new Builder();
        // One or two leftover indices at the end are ignored. Positions are neither centred nor
        // scaled.
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var c = vertices[triangles[i + 1]];
            var d = vertices[triangles[i + 2]];
            if (normals != null)
            {
                // Normals are looked up with the vertex indices, so the array must reach as far as
                // the highest index used.
                b.Add(a, normals[triangles[i]], c, normals[triangles[i + 1]], d, normals[triangles[i + 2]]);
            }
            else
            {
                var n = Vector3.Cross(c - a, d - a);
                // A triangle with almost no area has no usable direction, and normalising a zero
                // vector would give NaN; it stays in the mesh with +Z.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitZ;
                b.Add(a, n, c, n, d, n);
            }
        }

        return b.Build();
    }

    /// <summary>
    /// Point on the unit sphere, so it doubles as the normal. Theta 0 is +Y; phi runs from +X
    /// towards -Z, the same way as in AddCylinderSide, so capsule wall and hemispheres line up.
    /// </summary>
    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));

    private static void AddBoxFace(Builder b, Vector3 n, Vector3 up, Vector3 right)
    {
        var c = n * 0.5f;
        var p0 = c - (right * 0.5f) - (up * 0.5f);
        var p1 = c + (right * 0.5f) - (up * 0.5f);
        var p2 = c + (right * 0.5f) + (up * 0.5f);
        var p3 = c - (right * 0.5f) + (up * 0.5f);
        b.AddFacing(p0, p1, p2, n);
        b.AddFacing(p0, p2, p3, n);
    }

    private static void AddRoundedQuad(Builder b, Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01, Vector3 inner, float radius)
    {
        var (q00, n00) = Round(p00, inner, radius);
        var (q10, n10) = Round(p10, inner, radius);
        var (q11, n11) = Round(p11, inner, radius);
        var (q01, n01) = Round(p01, inner, radius);
        var faceNormal = Vector3.Normalize(n00 + n10 + n11 + n01);
        b.AddFacing(q00, n00, q10, n10, q11, n11, faceNormal);
        b.AddFacing(q00, n00, q11, n11, q01, n01, faceNormal);
    }

    /// <summary>
    /// With radius 0.1, the edge point (0.5, 0.5, 0) has its core at (0.4, 0.4, 0) and normal
    /// (0.707, 0.707, 0), and lands at about (0.471, 0.471, 0). Faces sharing that edge compute the
    /// same position and normal, so no seam shows.
    /// </summary>
    private static (Vector3 Position, Vector3 Normal) Round(Vector3 p, Vector3 inner, float radius)
    {
        var core = Vector3.Clamp(p, -inner, inner);
        var d = p - core;
        var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        return (core + (n * radius), n);
    }

    private static void AddCylinderSide(Builder b, int segments, float y0, float y1, float radius)
    {
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = (n0 * radius) + new Vector3(0, y0, 0);
            var b1 = (n1 * radius) + new Vector3(0, y0, 0);
            var t0 = (n0 * radius) + new Vector3(0, y1, 0);
            var t1 = (n1 * radius) + new Vector3(0, y1, 0);
            b.AddFacing(b0, n0, b1, n1, t1, n1, n0 + n1);
            b.AddFacing(b0, n0, t1, n1, t0, n0, n0 + n1);
        }
    }

    /// <summary>
    /// The radius is fixed at 0.5, so a cap fits only a wall built with that radius.
    /// </summary>
    private static void AddCap(Builder b, int segments, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var c = new Vector3(0, y, 0);
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var p0 = c + new Vector3(MathF.Cos(a0) * 0.5f, 0, -MathF.Sin(a0) * 0.5f);
            var p1 = c + new Vector3(MathF.Cos(a1) * 0.5f, 0, -MathF.Sin(a1) * 0.5f);
            b.AddFacing(c, p0, p1, n);
        }
    }

    private sealed class Builder
    {
        /// <summary>
        /// Parallel lists: entry i of both describes the same vertex, and each run of three is a
        /// triangle.
        /// </summary>
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];

        public void Add(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
        {
            _positions.Add(a);
            _positions.Add(b);
            _positions.Add(c);
            _normals.Add(na);
            _normals.Add(nb);
            _normals.Add(nc);
        }

        /// <summary>Adds a flat triangle, turning it so it winds counter-clockwise seen from the side <paramref name="n"/> points to.</summary>
        public void AddFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => AddFacing(a, n, b, n, c, n, n);

        public void AddFacing(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc, Vector3 outward)
        {
            var cross = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so this drops areas below
            // about 5e-8, which have no reliable winding.
            if (cross.LengthSquared() < 1e-14f)
            {
                return;
            }

            // Only the sign counts, so callers may pass an unnormalised sum of normals as outward.
            // Swapping b and c reverses the winding, and their normals must move with them.
            if (Vector3.Dot(cross, outward) >= 0f)
            {
                Add(a, na, b, nb, c, nc);
            }
            else
            {
                Add(a, na, c, nc, b, nb);
            }
        }

        public ShapeMesh Build() => new([.. _positions], [.. _normals]);
    }
}
