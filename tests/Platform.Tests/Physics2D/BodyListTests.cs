/*
 * Exercises the physics world's body bookkeeping when bodies are destroyed, taken out, put back or
 * change type. A body that the lists lose track of would show up here as one that no longer falls,
 * sleeps, follows its Transform or writes back to it, so the tests observe positions and sleep
 * state after stepping. PhysicsFixture supplies the world and the Floor, Ball and Steps helpers.
 * The last test instead compares bodies made through Physics with ones from the physics library's
 * own factory.
 */
using System.Numerics;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Mergefall.Platform.Tests.Physics2D;

/// <summary>The world's lists of bodies (all of them, the ones the step moves, the ones with work around it) after removals and type changes.</summary>
public sealed class BodyListTests : PhysicsFixture
{
    /// <summary>
    /// Removing the first, middle and last body covers the different ways the remaining ones can
    /// shift in a list.
    /// </summary>
    [Theory]
    [InlineData("first", 0)]
    [InlineData("middle", 1)]
    [InlineData("last", 2)]
    public void AfterABodyLeavesTheOthersAreWrittenBackFallAsleepAndAreTeleported(string which, int removed)
    {
        Assert.NotNull(which);
        Floor();
        var balls = new[] { Ball(new Vector2(0f, 3f), name: "a"), Ball(new Vector2(2f, 3f), name: "b"), Ball(new Vector2(4f, 3f), name: "c") };
        // Steps with all three bodies first, so the removal hits lists that are already in use.
        Steps(2);
        SceneObject.Destroy(balls[removed].Obj);
        // 150 steps of 0.02 s are 3 s: time to fall, settle with the centre one radius (0.25)
        // above the floor, and go to sleep.
        Steps(150);

        var left = balls.Where((_, i) => i != removed).ToArray();
        foreach (var ball in left)
        {
            Assert.InRange(ball.Obj.Transform.Position.Y, 0.2f, 0.3f);
            Assert.True(ball.Body.IsSleeping, ball.Obj.Name);
        }

        foreach (var ball in left)
        {
            var p = ball.Obj.Transform.Position;
            // Only the Transform is written. The next step has to notice that, move the sleeping
            // body and wake it.
            ball.Obj.Transform.Position = new Vector3(p.X + 100f, 3f, p.Z);
        }

        Steps(1);
        foreach (var ball in left)
        {
            // The balls started at x = 0, 2 and 4, so they land between 100 and 104, with some
            // room for drift.
            Assert.InRange(ball.Body.Position.X, 99f, 105f);
            Assert.False(ball.Body.IsSleeping, ball.Obj.Name);
        }
    }

    [Fact]
    public void ABodyMadeStaticAndThenDynamicMovesAndKeepsItsGravityScale()
    {
        var heavy = Ball(new Vector2(0f, 50f), name: "heavy");
        // Taken out here and put back after the second body exists, so the two enter the world in
        // the reverse of their creation order.
        heavy.Obj.SetActive(false);
        var built = new SceneObject("built static");
        built.SetActive(false);
        built.Transform.Position = new Vector3(3f, 50f, 0f);
        built.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var builtBody = built.AddComponent<Rigidbody2D>();
        // Set while the object is inactive, so this body enters the world as static, whereas the
        // heavy one becomes static only later, while in use.
        builtBody.BodyType = RigidbodyType2D.Static;
        built.SetActive(true);
        heavy.Obj.SetActive(true);
        heavy.Body.GravityScale = 2f;
        var other = Ball(new Vector2(6f, 50f), name: "other");
        Steps(1);

        heavy.Body.BodyType = RigidbodyType2D.Static;
        Steps(1);
        // Read one step after the type change, as the reference for standing still.
        var parked = heavy.Obj.Transform.Position;
        Steps(10);
        Assert.Equal(parked, heavy.Obj.Transform.Position);
        Assert.Equal(50f, built.Transform.Position.Y);

        // Both start from rest in the same step; removing a body moves the others' places in the lists.
        heavy.Body.BodyType = RigidbodyType2D.Dynamic;
        builtBody.BodyType = RigidbodyType2D.Dynamic;
        heavy.Body.Velocity = Vector2.Zero;
        SceneObject.Destroy(other.Obj);
        Steps(20);

        // 20 steps are 0.4 s: about 1.6 units of fall at gravity scale 2 and 0.8 at scale 1, so
        // both limits leave room.
        Assert.True(heavy.Obj.Transform.Position.Y < parked.Y - 1f);
        Assert.True(built.Transform.Position.Y < 49.5f);
        // Started together from rest, the speeds have the ratio of the gravity scales, which shows
        // that the 2 survived the time as static.
        Assert.Equal(2f, heavy.Body.Velocity.Y / builtBody.Velocity.Y, 0.01f);
    }

    [Fact]
    public void ABodyTakenOutStaysPutAndIsWrittenBackAgainOnceBackWhileTheOthersMoveOn()
    {
        var balls = new[] { Ball(new Vector2(0f, 50f), name: "a"), Ball(new Vector2(2f, 50f), name: "b"), Ball(new Vector2(4f, 50f), name: "c") };
        Steps(5);
        balls[1].Obj.SetActive(false);
        var parked = balls[1].Obj.Transform.Position;
        // Balls 0 and 2 fall from the same height, so one reading serves for both.
        var others = balls[2].Obj.Transform.Position;
        Steps(10);
        Assert.Equal(parked, balls[1].Obj.Transform.Position);
        Assert.True(balls[0].Obj.Transform.Position.Y < others.Y - 0.2f);
        Assert.True(balls[2].Obj.Transform.Position.Y < others.Y - 0.2f);

        // Moved by code while out, then back: it starts from the new place and falls from there.
        balls[1].Obj.Transform.Position = new Vector3(10f, 60f, 0f);
        balls[1].Obj.SetActive(true);
        Steps(10);
        var back = balls[1].Obj.Transform.Position;
        Assert.Equal(10f, back.X, 0.01f);
        // The upper limit proves it fell from 60; the lower one rules out a return to its old
        // height near 50.
        Assert.InRange(back.Y, 55f, 59.95f);
        // Body and Transform must agree, which shows that the body is written back again.
        Assert.Equal(back.Y, balls[1].Body.Position.Y, 0.001f);
    }

    [Fact]
    public void BodiesAndCirclesMadeAheadInBlocksMoveAsTheLibrarysOwnFactoryMakesThemAndKeepTheirOrder()
    {
        // More bodies and circles than one block, of every type, turned, off centre and overlapping their neighbours,
        // with a box on some; stepped in both worlds, which must then agree to the last bit.
        var bare = new nkast.Aether.Physics2D.Dynamics.World(Physics.Aether.Gravity);
        var ours = new List<Body>();
        var theirs = new List<Body>();
        for (var i = 0; i < 150; i++)
        {
            // The remainders 7, 5, 3 and 4 repeat at different intervals, so heights, angles,
            // types and radii meet in many combinations.
            var at = new AVector2(i * 0.5f, (i % 7) * 0.3f);
            var angle = (i % 5) * 0.4f;
            var type = (BodyType)(i % 3);
            var radius = 0.2f + (i % 4 * 0.05f);
            var offset = new AVector2(0.05f * (i % 3), -0.02f * (i % 2));
            var density = 0.5f + (i % 3);
            ours.Add(Physics.NewAetherBody(at, angle, type));
            theirs.Add(bare.CreateBody(at, angle, type));
            // Both worlds get the same shapes in the same order. The solver's rounding depends on
            // that order, so a difference here would break the exact comparison below.
            Physics.NewCircle(ours[^1], radius, density, offset);
            theirs[^1].CreateCircle(radius, density, offset);
            foreach (var body in new[] { ours[^1], theirs[^1] })
            {
                if (i % 4 == 0)
                {
                    body.CreateRectangle(0.5f, 0.25f, 1f, new AVector2(0.1f, 0f));
                }

                body.AngularVelocity = 1f;
                body.LinearVelocity = new AVector2(0f, 2f);
            }
        }

        for (var s = 0; s < 30; s++)
        {
            Physics.Aether.Step(0.02f);
            bare.Step(0.02f);
        }

        // Filtered to the bodies made here; what is left must come in creation order.
        Assert.Equal(ours, Physics.Aether.BodyList.Where(ours.Contains));
        Assert.Equal(bare.ContactCount, Physics.Aether.ContactCount);
        // Guards against an empty comparison: without contacts, the agreement would say little
        // about collisions.
        Assert.True(Physics.Aether.ContactCount > 50);
        for (var i = 0; i < ours.Count; i++)
        {
            Assert.Equal(theirs[i].BodyType, ours[i].BodyType);
            // Compared without a tolerance, as the two worlds ran the same arithmetic.
            Assert.Equal(theirs[i].Position, ours[i].Position);
            Assert.Equal(theirs[i].Rotation, ours[i].Rotation);
            Assert.Equal(theirs[i].WorldCenter, ours[i].WorldCenter);
            Assert.Equal(theirs[i].GetTransform().q, ours[i].GetTransform().q);
            Assert.Equal(theirs[i].Mass, ours[i].Mass);
            Assert.Equal(theirs[i].Inertia, ours[i].Inertia);
            Assert.Equal(theirs[i].LinearVelocity, ours[i].LinearVelocity);
        }
    }
}
