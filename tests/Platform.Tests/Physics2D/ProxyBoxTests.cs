using System.Numerics;
using Mergefall.Platform.Physics2D;
using nkast.Aether.Physics2D.Collision;

namespace Mergefall.Platform.Tests.Physics2D;

/// <summary>
/// The broad-phase box of a shape that stops moving: the library stretches a box ahead of a moving body and keeps
/// it while the body stays inside, which leaves stale pairs with everything the stretched box overlaps.
/// </summary>
public sealed class ProxyBoxTests : PhysicsFixture
{
    // The library's margin around a shape is 0.1; the layer shrinks boxes reaching more than twice that past it.
    private const float Loose = 0.2f;

    [Theory]
    [InlineData("turned static")]
    [InlineData("teleported inside its old box")]
    public void ABodyThatStopsKeepsNoBoxStretchedAlongItsPathAndItsStalePairEnds(string how)
    {
        Physics.Gravity = Vector2.Zero;
        var mover = Ball(new Vector2(0f, 0f), name: "mover");
        var moverLog = mover.Obj.AddComponent<ContactLog>();
        Ball(new Vector2(2f, 0f), name: "neighbour");
        mover.Body.Velocity = new Vector2(25f, 0f);
        Steps(2);

        // The box reaches about a metre ahead of the shape, over the neighbour's: the two are paired, not touching.
        Assert.True(Reach(mover.Collider) > 0.5f, $"reach {Reach(mover.Collider)}");
        Assert.Equal(1, Physics.Aether.ContactCount);

        mover.Body.Velocity = Vector2.Zero;
        if (how == "turned static")
        {
            mover.Body.BodyType = RigidbodyType2D.Static;
        }
        else
        {
            mover.Obj.Transform.Position += new Vector3(0.05f, 0f, 0f);
        }

        Steps(1);

        Assert.True(Reach(mover.Collider) <= Loose + 1e-4f, $"{how}: reach {Reach(mover.Collider)}");
        Assert.Equal(0, Physics.Aether.ContactCount);
        Assert.Empty(moverLog.Lines);
    }

    [Fact]
    public void ShrinkingTheBoxOfABodyCarriedAlongTheFloorKeepsItsContactWithoutAnEndAndANewBegin()
    {
        Floor();
        var ball = Ball(new Vector2(0f, 3f));
        var log = ball.Obj.AddComponent<ContactLog>();
        ball.Body.Velocity = new Vector2(0f, -20f);
        Steps(12);
        Assert.Equal(["begin floor"], log.Lines);

        // Carried by code along the floor, as a tween does: every step a teleport of a few millimetres, all inside its box.
        for (var i = 0; i < 10; i++)
        {
            ball.Obj.Transform.Position += new Vector3(0.005f, 0f, 0f);
            Steps(1);
        }

        Assert.Equal(["begin floor"], log.Lines);
        Assert.True(Reach(ball.Collider) <= Loose + 1e-4f, $"reach {Reach(ball.Collider)}");
        Assert.Equal(1, Physics.TouchingPairCount);
    }

    // How far the collider's broad-phase box reaches past its shape, at most over the four sides.
    private float Reach(Collider2D collider)
    {
        var fixture = collider.Fixtures[0];
        var xf = fixture.Body.GetTransform();
        fixture.Shape.ComputeAABB(out var tight, ref xf, 0);
        Physics.Aether.ContactManager.BroadPhase.GetFatAABB(fixture.Proxies[0].ProxyId, out AABB box);
        return MathF.Max(
            MathF.Max(tight.LowerBound.X - box.LowerBound.X, tight.LowerBound.Y - box.LowerBound.Y),
            MathF.Max(box.UpperBound.X - tight.UpperBound.X, box.UpperBound.Y - tight.UpperBound.Y));
    }
}
