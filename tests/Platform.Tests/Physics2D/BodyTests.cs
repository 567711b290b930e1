/*
 * Runs small scenes through the physics world and checks how Rigidbody2D, the colliders and the
 * Transform affect one another: gravity, body types, forces, materials, teleporting, scaling and
 * polygon shapes. PhysicsFixture supplies the world and the Ball, Floor, Static and Steps helpers.
 * A step lasts 0.02 s, so Steps(50) is one second, and most expected values follow from that.
 * Tolerances leave room for stepwise integration, which differs slightly from the exact formulas.
 */
using System.Numerics;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Physics2D;

public sealed class BodyTests : PhysicsFixture
{
    [Theory]
    [InlineData("no gravity", 0f)]
    [InlineData("normal", 1f)]
    [InlineData("double", 2f)]
    [InlineData("half", 0.5f)]
    public void FallDistanceAfterOneSecondFollowsTheGravityScale(string name, float scale)
    {
        var ball = Ball(new Vector2(0f, 100f));
        ball.Body.GravityScale = scale;

        Steps(50);

        var fallen = 100f - ball.Obj.Transform.Position.Y;
        // Half g t² for t = 1. Stepping falls about 2% further, since 0.02² x (1 + ... + 50) =
        // 0.51 instead of 0.5, which the 5% tolerance covers.
        var expected = scale * 0.5f * 9.81f;
        // The added 1e-4 keeps the tolerance above zero when the scale is 0.
        Assert.True(MathF.Abs(fallen - expected) <= 0.05f * expected + 1e-4f, $"{name}: fell {fallen}, expected {expected}");
        Assert.Equal(-scale * 9.81f, ball.Body.Velocity.Y, 0.05f * scale * 9.81f + 1e-4f);
    }

    [Fact]
    public void WorldGravityCanBeChanged()
    {
        Physics.Gravity = new Vector2(9.81f, 0f);
        var normal = Ball(new Vector2(0f, 0f));
        var doubled = Ball(new Vector2(0f, 5f));
        doubled.Body.GravityScale = 2f;

        Steps(50);

        Assert.Equal(4.9f, normal.Obj.Transform.Position.X, 0.3f);
        Assert.Equal(9.8f, doubled.Obj.Transform.Position.X, 0.6f);
        // No fall along y shows that the new gravity replaced the default instead of adding to it.
        Assert.Equal(0f, normal.Obj.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void KinematicMovesByVelocityAndPushesDynamicWhileStaticNeverMoves()
    {
        Physics.Gravity = Vector2.Zero;
        var pusher = new SceneObject("pusher");
        pusher.AddComponent<BoxCollider2D>();
        var kinematic = pusher.AddComponent<Rigidbody2D>();
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        kinematic.Velocity = new Vector2(2f, 0f);
        var ball = Ball(new Vector2(2f, 0f));
        var (wall, _) = Static<BoxCollider2D>(new Vector2(10f, 0f), "wall");
        var wallBody = wall.AddComponent<Rigidbody2D>();
        wallBody.BodyType = RigidbodyType2D.Static;
        // A static body must ignore this velocity; the wall's position is checked at the end.
        wallBody.Velocity = new Vector2(-5f, 0f);

        Steps(50);

        Assert.Equal(2f, pusher.Transform.Position.X, 0.02f);
        Assert.Equal(2f, kinematic.Velocity.X, 0.001f);
        // The box ends at x = 2 with its right side at 2.5, so a ball of radius 0.25 has to be at
        // about 2.75 or beyond.
        Assert.True(ball.Obj.Transform.Position.X > 2.6f, $"ball at {ball.Obj.Transform.Position.X}");
        Assert.Equal(new Vector3(10f, 0f, 0f), wall.Transform.Position);
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereInOneStepAndKeepsItsVelocity()
    {
        Physics.Gravity = Vector2.Zero;
        var obj = new SceneObject("mover");
        obj.AddComponent<BoxCollider2D>();
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        // The ball's left edge is at 0.85, and the box will reach 1.0, so the move ends in an
        // overlap.
        var ball = Ball(new Vector2(1.1f, 0f));

        rb.MovePosition(new Vector2(0.5f, 0f));
        Steps(1);

        Assert.Equal(0.5f, obj.Transform.Position.X, 0.001f);
        // The speed needed to cover the distance in one step must not remain as the body's
        // velocity.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        // Gives the contact solver time to push the ball out to about 0.5 + 0.5 + 0.25 = 1.25.
        Steps(5);
        Assert.True(ball.Obj.Transform.Position.X >= 1.24f, $"the move pushed the ball to {ball.Obj.Transform.Position.X}");
    }

    [Fact]
    public void BouncinessChangesTheReboundHeight()
    {
        float Rebound(float bounciness)
        {
            // Each drop has a world of its own, made before the floor and ball because neither is
            // told which world to join.
            using var world = new World();
            var host = new Hosting.HeadlessHost(world, 0.02f);
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
            var ball = Ball(new Vector2(0f, 2.25f));
            ball.Collider.SharedMaterial = new PhysicsMaterial2D(0.4f, bounciness);
            // Falling 2 units takes about 0.64 s, so after 0.8 s the first impact is over and the
            // drop height itself is not counted as rebound.
            host.StepFrames(40);
            var top = 0f;
            for (var i = 0; i < 60; i++)
            {
                host.StepFrame();
                top = MathF.Max(top, ball.Obj.Transform.Position.Y);
            }

            // Subtracts the radius, so a ball resting on the floor counts as 0.
            return top - 0.25f;
        }

        var dead = Rebound(0f);
        var lively = Rebound(0.8f);
        Assert.True(dead < 0.05f, $"no bounce rose {dead}");
        // Speed kept at 0.8 gives 0.64 of the height: 0.64 x 2 = 1.28.
        Assert.InRange(lively, 0.9f, 1.6f);
    }

    [Fact]
    public void AMaterialChangeReachesContactsAlreadyTouching()
    {
        // Starts with full friction despite its name. Floor and box share this instance, so one
        // later change reaches both sides of the contact.
        var ice = new PhysicsMaterial2D(friction: 1f);
        var (floor, floorCollider) = Floor();
        floorCollider.SharedMaterial = ice;
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider2D>().SharedMaterial = ice;
        var rb = box.AddComponent<Rigidbody2D>();
        // Lets the contact form first; the friction change must act on a contact that already
        // exists.
        Steps(20);

        rb.Velocity = new Vector2(3f, 0f);
        Steps(25);
        var gripped = box.Transform.Position.X;
        ice.Friction = 0f;
        rb.Velocity = new Vector2(3f, 0f);
        Steps(25);

        // From speed 3 with friction 1, the box stops after 9 / (2 x 9.81) = 0.46 units.
        Assert.True(gripped < 0.6f, $"slid {gripped} with full friction");
        // Without friction, speed 3 lasts the whole 0.5 s and covers 1.5 units.
        Assert.Equal(gripped + 1.5f, box.Transform.Position.X, 0.1f);
        _ = floor;
    }

    [Fact]
    public void ATransformMovedByCodeTeleportsTheBodyAndWakesIt()
    {
        Floor();
        var ball = Ball(new Vector2(0f, 0.25f));
        Steps(100);
        Assert.True(ball.Body.IsSleeping);

        ball.Obj.Transform.Position = new Vector3(4f, 3f, 7f);
        ball.Obj.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        Steps(1);

        Assert.False(ball.Body.IsSleeping);
        Assert.Equal(4f, ball.Body.Position.X, 0.001f);
        // One step of gravity lowers the ball by only about 0.004, so it must still be close to 3.
        Assert.InRange(ball.Body.Position.Y, 2.9f, 3f);
        Assert.Equal(90f, ball.Body.Rotation, 0.01f);
        // The simulation is flat, so writing the body back must leave the depth alone.
        Assert.Equal(7f, ball.Obj.Transform.Position.Z);
        Steps(60);
        Assert.InRange(ball.Obj.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void BodyRotationReachesTheTransformAndFreezeRotationStopsIt()
    {
        Physics.Gravity = Vector2.Zero;
        var spinning = Ball(new Vector2(0f, 0f));
        // Without drag the spin stays at 90 degrees per second and makes a quarter turn in the
        // second simulated.
        spinning.Body.AngularDrag = 0f;
        spinning.Body.AngularVelocity = 90f;
        var frozen = Ball(new Vector2(5f, 0f), name: "frozen");
        frozen.Body.FreezeRotation = true;
        frozen.Body.AddTorque(10f, ForceMode2D.Impulse);

        Steps(50);

        Assert.Equal(90f, spinning.Obj.Transform.EulerAngles.Z, 0.5f);
        Assert.Equal(0f, frozen.Body.Rotation, 0.001f);
    }

    /// <summary>
    /// The angles cover both signs, the half turn and more than one full turn, where taking half
    /// the angle from a cosine and sine can go wrong.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    [InlineData(2.2f)]
    [InlineData(-2.2f)]
    [InlineData(MathF.PI)]
    [InlineData(-MathF.PI)]
    [InlineData(7.5f)]
    [InlineData(-11f)]
    public void TheRotationWrittenBackFromTheBodysCosineAndSineTurnsAsItsAngleDoes(float radians)
    {
        var q = AetherConvert.ZRotation(MathF.Cos(radians), MathF.Sin(radians));

        Assert.Equal(1f, q.Length(), 1e-5f);
        Assert.True(q.W >= 0f);
        // Compared by turning a vector, because q and -q are the same rotation. For 7.5 the
        // axis-angle quaternion has W = cos(3.75), about -0.82, while the converted one keeps W at
        // 0 or above.
        var expected = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
        var turned = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(expected, turned) < 1e-5f, $"{radians}: {turned} instead of {expected}");
    }

    [Fact]
    public void ForcesAndImpulsesFollowMass()
    {
        Physics.Gravity = Vector2.Zero;
        var light = Ball(new Vector2(0f, 0f));
        var heavy = Ball(new Vector2(0f, 5f), name: "heavy");
        heavy.Body.Mass = 4f;

        light.Body.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
        heavy.Body.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
        // An impulse acts at once, before any step: 2 / 1 = 2 for the light ball and 2 / 4 = 0.5
        // for the heavy one.
        Assert.Equal(2f, light.Body.Velocity.X, 0.001f);
        Assert.Equal(0.5f, heavy.Body.Velocity.X, 0.001f);

        light.Body.Velocity = Vector2.Zero;
        light.Body.AddForce(new Vector2(0f, 50f));
        Steps(1);
        // A plain force waits for the step: 50 x 0.02 / 1 = 1. The second step adds nothing, since
        // a force lasts one step.
        Assert.Equal(1f, light.Body.Velocity.Y, 0.001f);
        Steps(1);
        Assert.Equal(1f, light.Body.Velocity.Y, 0.001f);
    }

    [Theory]
    [InlineData("discrete", false, true)]
    [InlineData("continuous", true, false)]
    public void OnlyAContinuousBodyIsStoppedByAThinWallAtHighSpeed(string mode, bool continuous, bool passes)
    {
        Physics.Gravity = Vector2.Zero;
        var (_, wall) = Static<BoxCollider2D>(new Vector2(5f, 0f), "wall");
        wall.Size = new Vector2(0.05f, 4f);
        var ball = Ball(new Vector2(0f, 0f), radius: 0.1f);
        ball.Body.Continuous = continuous;
        // Asks for 150 x 0.02 = 3 units per step, far more than the wall's 0.05 plus the ball's
        // 0.2, so checking only end positions misses the wall.
        ball.Body.Velocity = new Vector2(150f, 0f);

        Steps(5);

        Assert.True((ball.Obj.Transform.Position.X > 5f) == passes, $"{mode}: ball at {ball.Obj.Transform.Position.X}");
    }

    [Fact]
    public void DragSlowsTheBody()
    {
        Physics.Gravity = Vector2.Zero;
        var ball = Ball(Vector2.Zero);
        ball.Body.Drag = 1f;
        ball.Body.Velocity = new Vector2(10f, 0f);

        Steps(50);

        // Each step multiplies the speed by 1 - 0.02 x 1, giving about 3.64 after 50. The
        // continuous formula 10 / e gives 3.68, outside the tolerance.
        Assert.Equal(10f * MathF.Pow(1f - 0.02f, 50f), ball.Body.Velocity.X, 0.01f);
    }

    [Fact]
    public void ColliderAddedBeforeOrAfterItsRigidbodyMovesWithIt()
    {
        var first = new SceneObject("collider first");
        first.AddComponent<CircleCollider2D>();
        first.AddComponent<Rigidbody2D>();
        var second = new SceneObject("body first");
        second.Transform.Position = new Vector3(3f, 0f, 0f);
        second.AddComponent<Rigidbody2D>();
        second.AddComponent<CircleCollider2D>();
        var bodies = Physics.BodyCount;

        Steps(10);

        // One body per object: whichever component came first, the collider must not keep a
        // separate body of its own.
        Assert.Equal(2, bodies);
        Assert.Same(first.GetComponent<Rigidbody2D>(), first.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.True(first.Transform.Position.Y < -0.1f);
        Assert.True(second.Transform.Position.Y < -0.1f);
    }

    [Fact]
    public void ScaleReachesTheShapeAndDestroyingTheRigidbodyLeavesAStaticCollider()
    {
        Floor();
        var ball = Ball(new Vector2(0f, 2f), radius: 0.5f);
        // Set after the shape exists, so the collider has to be rebuilt with radius 0.5 x 2 = 1
        // for the ball to rest at height 1.
        ball.Obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Steps(100);
        Assert.InRange(ball.Obj.Transform.Position.Y, 0.95f, 1.05f);

        SceneObject.Destroy(ball.Body);
        // Lets the removal take effect before the next ball is added.
        Steps(1);
        var other = Ball(new Vector2(0f, 3f), name: "other");
        Steps(100);

        Assert.Null(ball.Collider.AttachedRigidbody);
        // The leftover collider is centred at 1 with its top at 2, so a ball of radius 0.25 rests
        // on it at 2.25.
        Assert.InRange(other.Obj.Transform.Position.Y, 2.2f, 2.3f);
    }

    [Fact]
    public void ConvexPolygonsWithManyCornersAreSplitAndConcaveOnesHulled()
    {
        Floor();
        var obj = new SceneObject("wheel");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        var poly = obj.AddComponent<PolygonCollider2D>();
        var corners = new Vector2[12];
        for (var i = 0; i < corners.Length; i++)
        {
            var a = i * MathF.Tau / corners.Length;
            corners[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        poly.SetPoints(corners);
        obj.AddComponent<Rigidbody2D>();
        // Twelve corners are too many for one polygon shape, so the collider holds two that
        // together fill the outline.
        Assert.Equal(2, poly.Fixtures.Count);

        // The point (1, 0.2) dents the bottom edge inwards; the hull drops it and keeps the four
        // outer corners.
        var hull = PolygonCollider2D.ConvexHull([new(0, 0), new(2, 0), new(1, 0.2f), new(2, 2), new(0, 2)]);
        Assert.Equal(4, hull.Count);

        Steps(100);
        // The centre is 1 above the floor when standing on a corner and cos 15° = 0.97 when lying
        // on a side. A missing half would let it sink lower.
        Assert.InRange(obj.Transform.Position.Y, 0.9f, 1.05f);
    }
}
