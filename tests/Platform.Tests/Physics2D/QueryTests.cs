/*
 * Checks 2D ray and point queries against the colliders' current layer, enabled state and
 * position. Static colliders are placed and changed, with one frame stepped after a layer change
 * or a move, and the queries must then find the right collider or nothing.
 */
using System.Numerics;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;
using Facade = Mergefall.Platform.Physics2D.Physics2D;

namespace Mergefall.Platform.Tests.Physics2D;

public sealed class QueryTests : PhysicsFixture
{
    [Fact]
    public void RaysAndPointsFindTheNearestEnabledColliderOnTheMaskedLayers()
    {
        var (near, nearBox) = Static<BoxCollider2D>(new Vector2(2f, 0f), "near");
        var (far, farCircle) = Static<CircleCollider2D>(new Vector2(6f, 0f), "far");

        var hit = Facade.Raycast(Vector2.Zero, new Vector2(10f, 0f));
        Assert.True(hit);
        Assert.Same(nearBox, hit.Collider);
        // The box is 1 wide around x = 2, so its near face is at 1.5. The distance is in world
        // units even though the direction has length 10.
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);

        near.Layer = 2;
        Steps(1);
        // Layer 2 is outside the default mask, so the ray passes the nearer box.
        Assert.Same(farCircle, Facade.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        // The circle's near edge is at 5.5, just past the limit.
        Assert.False(Facade.Raycast(Vector2.Zero, Vector2.UnitX, distance: 5f));

        farCircle.Enabled = false;
        // No frame is stepped after disabling, so the query must notice it at once.
        Assert.False(Facade.Raycast(Vector2.Zero, Vector2.UnitX));
        Assert.Same(nearBox, Facade.OverlapPoint(new Vector2(2.2f, 0.3f), layerMask: 1 << 2));
        Assert.Null(Facade.OverlapPoint(new Vector2(2.2f, 0.3f)));
        Assert.Null(Facade.OverlapPoint(new Vector2(6f, 0f)));
        _ = far;
    }

    [Fact]
    public void AStaticColliderFollowsAParentMovedByCode()
    {
        var board = new SceneObject("board");
        var peg = new SceneObject("peg", board.Transform);
        peg.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var circle = peg.AddComponent<CircleCollider2D>();

        // Only the parent moves; the step must carry the peg's collider along and leave nothing at
        // the old place.
        board.Transform.Position = new Vector3(0f, 5f, 0f);
        Steps(1);

        Assert.Same(circle, Facade.OverlapPoint(new Vector2(1f, 5f)));
        Assert.Null(Facade.OverlapPoint(new Vector2(1f, 0f)));
    }
}
