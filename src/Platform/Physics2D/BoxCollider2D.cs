/*
 * Supplies the rectangle for the collider base class, which calls CreateShapes when it builds or
 * rebuilds the fixtures; a changed size asks for that through Rebuild.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Mergefall.Platform.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> in the object's local space, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                Rebuild();
            }
        }
    }

    /// <summary>
    /// The absolute value keeps a mirrored object's area positive: size 2 by 3 at scale (-1, 2)
    /// gives 12.
    /// </summary>
    internal override float Area(Vector3 scale) => MathF.Abs(_size.X * scale.X * _size.Y * scale.Y);

    internal override void CreateShapes(Body body, Vector2 center, float angle, Vector3 scale, float density, List<Fixture> into)
    {
        // The floor on the half extents keeps a zero size from collapsing the polygon.
        var hx = MathF.Max(MathF.Abs(_size.X * 0.5f), 1e-4f);
        var hy = MathF.Max(MathF.Abs(_size.Y * 0.5f), 1e-4f);
        // Without the absolute values, mirroring one axis would reverse the corners'
        // counter-clockwise order.
        var s = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), 1f);
        Span<Vector2> corners =
        [
            Place(new Vector2(-hx, -hy), s, center, angle),
            Place(new Vector2(hx, -hy), s, center, angle),
            Place(new Vector2(hx, hy), s, center, angle),
            Place(new Vector2(-hx, hy), s, center, angle),
        ];
        AddPolygon(body, corners, density, into);
    }
}
