/*
 * Checks when 2D contacts begin and end, and who hears of it, by stepping small scenes and
 * comparing the lines that ContactLog components collect. The tests place colliders with the
 * PhysicsFixture builders, run enough 0.02 s frames for the motion to finish, and mostly compare
 * whole line lists, so a doubled or missing event fails too. Several also check TouchingPairCount,
 * which must agree with the begins and ends reported. The two theories take their changes from
 * TheoryData properties, one applied from inside a hook and the other between frames.
 */
using System.Numerics;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;
using Facade = Mergefall.Platform.Physics2D.Physics2D;

namespace Mergefall.Platform.Tests.Physics2D;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void BallHittingAPegToldOnceOnBothSidesWithPointAndVelocity()
    {
        var (peg, pegCollider) = Static<CircleCollider2D>(new Vector2(0f, 0f), "peg");
        pegCollider.Radius = 0.25f;
        var pegLog = peg.AddComponent<ContactLog>();
        // The offset of 0.2 makes the ball glance off the peg's side. Dropped dead centre it could
        // come to rest on top, and the expected end would not come.
        var ball = Ball(new Vector2(0.2f, 2f));
        var ballLog = ball.Obj.AddComponent<ContactLog>();

        Steps(100);

        Assert.Equal(["begin peg", "end peg"], ballLog.Lines);
        Assert.Equal(["begin ball", "end ball"], pegLog.Lines);
        var hit = ballLog.Begins[0];
        Assert.Same(ball.Collider, hit.Collider);
        Assert.Same(pegCollider, hit.OtherCollider);
        Assert.False(hit.IsTrigger);
        // The contact point lies on the peg's surface, one radius of 0.25 from its centre at the
        // origin.
        Assert.InRange(Vector2.Distance(hit.Point, Vector2.Zero), 0.2f, 0.3f);
        // The ball fell about 1.5 m: it met the peg at about 5.4 m/s, the peg moving up relative to the ball.
        Assert.InRange(hit.RelativeVelocity.Y, 4.5f, 6.5f);
        // Each side sees the other's motion relative to its own, so the two logs hold the same
        // velocity with opposite signs.
        Assert.Equal(-hit.RelativeVelocity, pegLog.Begins[0].RelativeVelocity);
        Assert.Same(pegCollider, pegLog.Begins[0].Collider);
        Assert.Equal(0, Physics.TouchingPairCount);
    }

    [Fact]
    public void DisabledComponentsHearContactsToo()
    {
        Floor();
        var ball = Ball(new Vector2(0f, 1f));
        var log = ball.Obj.AddComponent<ContactLog>();
        // Only the component is disabled. Its object stays active and its collider stays in the
        // world, so the hook still runs.
        log.Enabled = false;

        Steps(40);

        Assert.Equal(["begin floor"], log.Lines);
    }

    [Fact]
    public void AChildColliderMovesWithItsParentsBodyAndBothObjectsHearIt()
    {
        Floor();
        var parent = new SceneObject("cart");
        parent.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = parent.AddComponent<Rigidbody2D>();
        // Without this the cart could tip over its wheel, and the height checked below would no
        // longer follow from the offset.
        rb.FreezeRotation = true;
        var parentLog = parent.AddComponent<ContactLog>();
        var wheel = new SceneObject("wheel", parent.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var circle = wheel.AddComponent<CircleCollider2D>();
        var wheelLog = wheel.AddComponent<ContactLog>();

        Steps(100);

        Assert.Same(rb, circle.AttachedRigidbody);
        // One body is the floor's, so the cart and its wheel must share the single other one; a
        // body of the wheel's own would make this 2.
        Assert.Equal(1, Physics.BodyCount - 1);
        // The floor's top is at y = 0. The wheel's centre rests one default radius, 0.5, above it,
        // and the cart is another 0.5 higher, so it settles near 1.
        Assert.InRange(parent.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(["begin floor"], wheelLog.Lines);
        Assert.Equal(["begin floor"], parentLog.Lines);
        // The parent has no collider, so its contact names the child's.
        Assert.Same(circle, parentLog.Begins[0].Collider);
    }

    [Fact]
    public void LayersKeptApartByTheMatrixNeverTouch()
    {
        World.Layers.SetName(8, "Balls");
        World.Layers.SetName(9, "Ghosts");
        Facade.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, as the matrix has to be symmetric.
        Assert.True(Facade.GetIgnoreLayerCollision(9, 8));
        var (floor, _) = Floor();
        // The layer is set after the collider exists, so this also covers a change of layer on a
        // finished object.
        floor.LayerName = "Ghosts";
        var ghostLog = floor.AddComponent<ContactLog>();
        var ball = Ball(new Vector2(0f, 1f));
        ball.Obj.LayerName = "Balls";
        var other = Ball(new Vector2(3f, 1f), name: "other");

        Steps(50);

        // The floor fills y from -1 to 0, so a ball below -1 has passed right through it.
        Assert.True(ball.Obj.Transform.Position.Y < -1f, "the ball fell through the ignored layer");
        Assert.InRange(other.Obj.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(["begin other"], ghostLog.Lines);

        // Letting the layers meet again, and moving the ball to another layer, both take effect.
        Facade.IgnoreLayerCollision(8, 9, ignore: false);
        // Both resets are needed: the ball has been falling for a second, and would keep that
        // speed after the teleport.
        ball.Obj.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.Body.Velocity = Vector2.Zero;
        Steps(50);
        Assert.InRange(ball.Obj.Transform.Position.Y, 0.2f, 0.3f);
        Facade.IgnoreLayerCollision(10, 9);
        // The ball is resting on the floor here, so the new layer has to break a contact that
        // already exists, not just prevent a new one. In 20 frames, 0.4 s, it then falls about 0.8
        // m.
        ball.Obj.Layer = 10;
        Steps(20);
        Assert.True(ball.Obj.Transform.Position.Y < 0f);
    }

    [Fact]
    public void TriggersReportBeginAndEndWithoutPushing()
    {
        var (zone, zoneCollider) = Static<BoxCollider2D>(new Vector2(0f, 0f), "zone");
        zoneCollider.Size = new Vector2(2f, 1f);
        zoneCollider.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = Ball(new Vector2(0f, 1.5f));
        var ballLog = ball.Obj.AddComponent<ContactLog>();

        Steps(60);

        Assert.Equal(["begin ball", "end ball"], zoneLog.Lines);
        Assert.Equal(["begin zone", "end zone"], ballLog.Lines);
        Assert.True(ballLog.Begins[0].IsTrigger);
        // The zone ends at y = -0.5, so this height shows the ball went through and was not held
        // up.
        Assert.True(ball.Obj.Transform.Position.Y < -1f);
    }

    [Fact]
    public void AKinematicTriggerSeesStaticAndKinematicCollidersWhileAKinematicSolidPassesStatics()
    {
        Physics.Gravity = Vector2.Zero;
        var (wall, _) = Static<BoxCollider2D>(new Vector2(3f, 0f), "wall");
        var wallLog = wall.AddComponent<ContactLog>();

        // Builds a kinematic box of the default size 1 that starts at x = 0 and moves right at 3
        // m/s. In 100 frames, 2 s, it travels to x = 6, passing the wall at x = 3.
        SceneObject Mover(string name, float y, bool trigger)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(0f, y, 0f);
            obj.AddComponent<BoxCollider2D>().IsTrigger = trigger;
            var rb = obj.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Velocity = new Vector2(3f, 0f);
            return obj;
        }

        var sensor = Mover("sensor", 0f, trigger: true);
        var sensorLog = sensor.AddComponent<ContactLog>();
        // Starts half a unit above the sensor and keeps the same speed, so the two overlap from
        // the first step to the last and their contact never ends.
        Mover("solid", 0.5f, trigger: false);

        Steps(100);

        // The solid box crosses the wall as well, but a kinematic solid and a static collider make
        // no contact, so only the sensor is listed.
        Assert.Equal(["begin sensor", "end sensor"], wallLog.Lines);
        // The overlap with the solid is there at the start, so it comes first. The wall begins
        // near x = 2, when the sensor's leading face reaches it, and ends near x = 4.
        Assert.Equal(["begin solid", "begin wall", "end wall"], sensorLog.Lines);
        Assert.Equal(6f, sensor.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void DeactivatingEndsContactsAndReactivatingRestoresThem()
    {
        var (floor, _) = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = Ball(new Vector2(0f, 0.5f));
        var ballLog = ball.Obj.AddComponent<ContactLog>();
        Steps(30);
        Assert.Equal(["begin ball"], floorLog.Lines);

        ball.Obj.SetActive(false);
        Steps(1);
        Assert.Equal(["begin ball", "end ball"], floorLog.Lines);
        Assert.Equal(0, Physics.TouchingPairCount);
        Steps(20);
        // An inactive ball is not simulated, so it stays where it rested even over 20 frames.
        Assert.InRange(ball.Obj.Transform.Position.Y, 0.2f, 0.3f);

        ball.Obj.SetActive(true);
        Steps(5);
        Assert.Equal(["begin ball", "end ball", "begin ball"], floorLog.Lines);
        // There is no "end floor" between the begins: the ball was inactive when its contact
        // ended, so only the floor heard that end.
        Assert.Equal(["begin floor", "begin floor"], ballLog.Lines);
        Assert.Equal(1, Physics.TouchingPairCount);

        floor.SetActive(false);
        Steps(20);
        Assert.True(ball.Obj.Transform.Position.Y < 0f);
        // This time the ball stays active while the floor goes, so it does hear the end.
        Assert.Equal("end floor", ballLog.Lines[^1]);
    }

    [Fact]
    public void ContactsOfLibraryStepsRunDirectlyAreCountedBeforeAChangeAfterThem()
    {
        var (floor, _) = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        Ball(new Vector2(2f, 0.5f), name: "dropped");
        var ball = Ball(new Vector2(0f, 0.5f));
        Steps(1);
        // From y = 0.5 the ball has 0.25 m to fall, about 0.23 s, so one frame is too short to
        // land.
        Assert.Empty(floorLog.Lines);

        // The ball lands in steps of the library alone; deactivating it ends the contact those steps began.
        for (var i = 0; i < 30; i++)
        {
            // Steps the library's world without a frame of the host, so the contacts begun here
            // are still unreported when the ball is deactivated.
            Physics.Aether.Step(0.02f);
        }

        ball.Obj.SetActive(false);
        Steps(1);
        // Sorted, because both balls fall from the same height and the order of their begins does
        // not matter here. The begin of the deactivated ball must still appear, or its end would
        // have no partner.
        Assert.Equal(["begin ball", "begin dropped", "end ball"], floorLog.Lines.Order());
        // The pair that remains is the floor and "dropped".
        Assert.Equal(1, Physics.TouchingPairCount);
    }

    [Fact]
    public void DestroyingAnObjectRemovesItsBodyAndEndsItsContacts()
    {
        var (floor, _) = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = Ball(new Vector2(0f, 0.5f));
        Steps(30);
        // Read while the ball still exists, so that the drop by one can only be its body.
        var before = Physics.BodyCount;

        SceneObject.Destroy(ball.Obj);
        Steps(2);

        Assert.Equal(before - 1, Physics.BodyCount);
        Assert.Equal(["begin ball", "end ball"], floorLog.Lines);
        Assert.Equal(0, Physics.TouchingPairCount);
    }

    /// <summary>
    /// Changes made to the ball while its first contact is being reported. Each either alters how
    /// it collides or takes it out of the simulation, and the test accepts any later lines as long
    /// as they alternate.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody2D, CircleCollider2D>> ChangesFromAHook => new()
    {
        { "body type to static", (rb, _) => rb.BodyType = RigidbodyType2D.Static },
        { "body type to kinematic", (rb, _) => rb.BodyType = RigidbodyType2D.Kinematic },
        { "layer", (rb, _) => { Facade.IgnoreLayerCollision(0, 12); rb.SceneObject.Layer = 12; } },
        { "trigger flag", (_, c) => c.IsTrigger = true },
        { "radius", (_, c) => c.Radius = 0.1f },
        { "deactivate", (rb, _) => rb.SceneObject.SetActive(false) },
        { "destroy", (rb, _) => SceneObject.Destroy(rb.SceneObject) },
        { "simulated off", (rb, _) => rb.Simulated = false },
    };

    [Theory]
    [MemberData(nameof(ChangesFromAHook))]
    public void ChangesFromInsideAContactHookAreSafe(string change, Action<Rigidbody2D, CircleCollider2D> apply)
    {
        Floor();
        var ball = Ball(new Vector2(0f, 1f));
        var log = ball.Obj.AddComponent<ContactLog>();
        var applied = false;
        log.OnBegin = _ =>
        {
            // A change such as a smaller radius can lead to a second begin, and the flag keeps the
            // change from being applied again.
            if (!applied)
            {
                applied = true;
                apply(ball.Body, ball.Collider);
            }
        };

        Steps(60);

        // Without this, a hook that never ran would go unnoticed as the reason for a failure
        // further down.
        Assert.True(applied, change);
        Assert.Equal("begin floor", log.Lines[0]);
        // Begins and ends alternate: a pair is never begun twice without ending in between.
        for (var i = 0; i < log.Lines.Count; i++)
        {
            // Even indexes must be begins and odd ones ends: begin, end, begin passes, while
            // begin, begin fails at index 1.
            Assert.Equal(i % 2 == 0 ? "begin floor" : "end floor", log.Lines[i]);
        }
    }

    /// <summary>
    /// The int is the frame number, 0 to 14, so the first radius grows from 0.5 to 0.78 and the
    /// scale from 1 to 1.56. The last entry shrinks the peg once, at 0, and then assigns the same
    /// radius again each frame. That opens a gap of 0.2 for the ball to fall through before it
    /// lands again.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, CircleCollider2D, int>, string[]> Reshapes => new()
    {
        { "the radius grows", (_, c, i) => c.Radius = 0.5f + (0.02f * i), ["begin ball"] },
        { "the object's scale grows", (o, _, i) => o.Transform.LocalScale = new Vector3(1f + (0.04f * i)), ["begin ball"] },
        { "the radius shrinks away, and the ball lands again", (_, c, i) => c.Radius = i == 0 ? 0.3f : c.Radius, ["begin ball", "end ball", "begin ball"] },
    };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void AColliderReshapedWhileTouchingKeepsItsContactUntilItReallyEnds(string change, Action<SceneObject, CircleCollider2D, int> reshape, string[] expected)
    {
        var (peg, pegCollider) = Static<CircleCollider2D>(Vector2.Zero, "peg");
        pegCollider.Radius = 0.5f;
        var pegLog = peg.AddComponent<ContactLog>();
        // The radii add up to 0.75, so the ball starts 0.01 above the peg and exactly over its
        // centre, where it can stay balanced.
        var ball = Ball(new Vector2(0f, 0.76f));
        ball.Body.FreezeRotation = true;
        Physics.Gravity = new Vector2(0f, -9.81f);
        Steps(20);
        Assert.Equal(["begin ball"], pegLog.Lines);

        // One change a frame, as a brick growing in from its pool rebuilds its shapes every step.
        for (var i = 0; i < 15; i++)
        {
            reshape(peg, pegCollider, i);
            Steps(1);
        }

        // Leaves 0.8 s for the ball to settle, so a late end or begin still shows up in the log.
        Steps(40);

        Assert.True(expected.SequenceEqual(pegLog.Lines), change + ": " + string.Join(", ", pegLog.Lines));
        // Every expected list finishes with a begin, so one pair must still be touching.
        Assert.Equal(1, Physics.TouchingPairCount);
    }
}
