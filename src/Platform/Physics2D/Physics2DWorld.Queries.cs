using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Mergefall.Platform.Physics2D;

/// <summary>Ray and point queries. The callbacks are made once and read their state from fields, so a query allocates nothing.</summary>
public sealed partial class Physics2DWorld
{
    /// <summary>Rays longer than this are cut here (the library needs an end point).</summary>
    private const float MaxRayLength = 1e5f;

    private RayCastReportFixtureDelegate? _rayCallback;
    private QueryReportFixtureDelegate? _pointCallback;
    private int _queryMask;
    private Fixture? _rayFixture;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;
    private float _rayFraction;
    private AVector2 _queryPoint;
    private Collider2D? _pointHit;

    /// <summary>The nearest collider (triggers included) the ray meets on the masked layers.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || distance <= 0f)
        {
            return default;
        }

        distance = MathF.Min(distance, MaxRayLength);
        var end = origin + (direction / len * distance);
        _queryMask = layerMask;
        _rayFixture = null;
        _rayFraction = 1f;
        _rayCallback ??= OnRayFixture;
        Aether.RayCast(_rayCallback, origin.ToAether(), end.ToAether());
        if (_rayFixture?.Tag is not Collider2D hit)
        {
            return default;
        }

        _rayFixture = null;
        return new RaycastHit2D(hit, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * distance);
    }

    /// <summary>A collider (triggers included) on the masked layers that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        _queryMask = layerMask;
        _queryPoint = point.ToAether();
        _pointHit = null;
        _pointCallback ??= OnPointFixture;
        var box = new AABB(_queryPoint - new AVector2(1e-4f, 1e-4f), _queryPoint + new AVector2(1e-4f, 1e-4f));
        Aether.QueryAABB(_pointCallback, ref box);
        var hit = _pointHit;
        _pointHit = null;
        return hit;
    }

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || (_queryMask & (1 << (c.SceneObject.Layer & 31))) == 0)
        {
            return -1f;
        }

        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }

    private bool OnPointFixture(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && (_queryMask & (1 << (c.SceneObject.Layer & 31))) != 0 && fixture.TestPoint(ref _queryPoint))
        {
            _pointHit = c;
            return false;
        }

        return true;
    }
}
