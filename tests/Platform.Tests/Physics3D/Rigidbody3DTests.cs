/*
 * Checks the motion of 3D bodies against values worked out by hand. A headless host steps 0.02 s
 * per frame, so 50 frames are one second, and each test sets up its bodies first, steps, and then
 * reads transform and velocity.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Physics3D;

public sealed class Rigidbody3DTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.02f);

    public void Dispose() => _host.Dispose();

    private static Rigidbody3D Debris(Vector3 at)
    {
        var obj = new SceneObject("debris");
        obj.Transform.Position = at;
        return obj.AddComponent<Rigidbody3D>();
    }

    [Fact]
    public void FallsUnderGravityAndDragHoldsItToATerminalSpeed()
    {
        var free = Debris(new Vector3(0f, 100f, 0f));
        var dragged = Debris(new Vector3(5f, 100f, 0f));
        dragged.Drag = 2f;

        _host.StepFrames(50);
        // Half of 9.81 is a fall of 4.9 m in one second. The tolerance leaves room for the error
        // of adding it up in 0.02 s steps, about 0.1 m.
        Assert.Equal(100f - 4.9f, free.Transform.Position.Y, 0.15f);
        Assert.Equal(-9.81f, free.Velocity.Y, 0.01f);
        Assert.True(dragged.Transform.Position.Y > free.Transform.Position.Y + 1f);

        _host.StepFrames(500);
        // Speed stops growing when drag times speed equals gravity, at 9.81 / 2 or about 4.9 m/s.
        Assert.Equal(-9.81f / 2f, dragged.Velocity.Y, 0.05f);
        Assert.Equal(5f, dragged.Transform.Position.X);
    }

    [Fact]
    public void ForcesImpulsesAndSpinMoveTheTransform()
    {
        var body = Debris(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;
        // Any angular drag would slow the spin and spoil the 90 degrees expected below.
        body.AngularDrag = 0f;
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode3D.Impulse);
        // An impulse acts at once, before any step: 4 / mass 2 = 2 m/s.
        Assert.Equal(2f, body.Velocity.X);
        body.AddForce(new Vector3(0f, 0f, 100f));
        body.AngularVelocity = new Vector3(0f, 0f, 90f);

        _host.StepFrames(50);

        Assert.Equal(2f, body.Transform.Position.X, 0.01f);
        // The plain force lasts one step only: 100 / 2 * 0.02 = 1 m/s.
        Assert.Equal(1f, body.Velocity.Z, 0.001f);
        Assert.Equal(90f, body.Transform.EulerAngles.Z, 0.5f);

        body.SceneObject.SetActive(false);
        _host.StepFrames(10);
        // At 2 m/s the body would have moved another 0.4 m in these 10 frames if it were still
        // simulated.
        Assert.Equal(2f, body.Transform.Position.X, 0.01f);
    }
}
