/*
 * Supplies a circle for the collider base class, with ScaledRadius shared by the area and the
 * fixture so both follow the same scale rule.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Mergefall.Platform.Physics2D;

/// <summary>A circle; its radius is scaled by the larger of the transform's x and y world scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                Rebuild();
            }
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (2, -3) gives 1.5; the sign of a mirrored axis drops out.
    /// </summary>
    internal static float ScaledRadius(float radius, Vector3 scale) => radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    internal override float Area(Vector3 scale)
    {
        var r = ScaledRadius(_radius, scale);
        return MathF.PI * r * r;
    }

    internal override void CreateShapes(Body body, Vector2 center, float angle, Vector3 scale, float density, List<Fixture> into)
    {
        // The floor comes after scaling, so a zero radius or zero scale still yields a positive
        // radius.
        var r = MathF.Max(ScaledRadius(_radius, scale), 1e-4f);
        into.Add(Host!.System.NewCircle(body, r, density, center.ToAether()));
    }
}
