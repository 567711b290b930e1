/*
 * Gives each test a headless host with its own world and removes it afterwards, since xUnit
 * creates a new instance of the class per test. A frame lasts 0.02 s, so Steps(50) simulates one
 * second, and the step counts in the tests depend on that. The builders place objects at z = 0 and
 * return the parts a test needs to change.
 */
using System.Numerics;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Physics2D;

/// <summary>A world stepped one physics step per frame, with builders for balls, boxes and pegs.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        Host = new HeadlessHost(frameDelta: 0.02f);
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    protected Physics2DWorld Physics => World.GetSystem<Physics2DWorld>();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Steps(int n) => Host.StepFrames(n);

    /// <summary>
    /// The body falls as soon as frames are stepped. On Floor() it comes to rest with its centre
    /// one radius above the top, about 0.25 by default.
    /// </summary>
    protected static (SceneObject Obj, Rigidbody2D Body, CircleCollider2D Collider) Ball(Vector2 at, float radius = 0.25f, string name = "ball")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var col = obj.AddComponent<CircleCollider2D>();
        col.Radius = radius;
        var rb = obj.AddComponent<Rigidbody2D>();
        return (obj, rb, col);
    }

    /// <summary>
    /// Adds no Rigidbody2D, which is what keeps the collider in place.
    /// </summary>
    protected static (SceneObject Obj, T Collider) Static<T>(Vector2 at, string name = "static") where T : Collider2D, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        return (obj, obj.AddComponent<T>());
    }

    /// <summary>
    /// The y given is the top surface, not the centre: the box is 1 thick and placed half a unit
    /// lower, so the default fills -1 to 0.
    /// </summary>
    protected static (SceneObject Obj, BoxCollider2D Collider) Floor(float y = 0f, float width = 20f)
    {
        var (obj, box) = Static<BoxCollider2D>(new Vector2(0f, y - 0.5f), "floor");
        box.Size = new Vector2(width, 1f);
        return (obj, box);
    }
}
