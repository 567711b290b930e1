/*
 * Checks 3D raycasts for which collider they pick and for the point, normal and distance they
 * report. No frames are stepped: objects are placed in a fresh world and queried straight away, so
 * changes to layers, enabled state and transforms must count immediately. One test goes from a
 * world point to the screen and back to a ray through the camera, while the others build their
 * rays by hand.
 */
using System.Numerics;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Facade = Mergefall.Platform.Physics3D.Physics3D;

namespace Mergefall.Platform.Tests.Physics3D;

public sealed class RaycastTests : IDisposable
{
    private readonly World _world = new();
    private readonly Camera _camera;

    public RaycastTests()
    {
        var cam = new SceneObject("camera");
        cam.Transform.Position = new Vector3(0f, 0f, 10f);
        _camera = cam.AddComponent<Camera>();
        // Makes the rays parallel to the view axis, so one aimed at (1, 1, 0) also passes through
        // the centre of anything else at x = 1, y = 1.
        _camera.Orthographic = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Drops the depth, as a screen raycast takes only the two screen coordinates.
    /// </summary>
    private Vector2 ScreenOf(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static T Make<T>(string name, Vector3 at) where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void ARayThroughTheCameraPicksTheNearestEnabledCollider()
    {
        var back = Make<BoxCollider>("back", new Vector3(1f, 1f, 0f));
        var front = Make<SphereCollider>("front", new Vector3(1f, 1f, 3f));
        var screen = ScreenOf(new Vector3(1f, 1f, 0f));

        Assert.True(Facade.RaycastFromScreen(_camera, screen, out var hit));
        Assert.Same(front, hit.Collider);
        // The sphere has radius 0.5 around z = 3, and the camera looks down from z = 10, so the
        // ray meets it at 3.5.
        Assert.Equal(3.5f, hit.Point.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, hit.Normal) < 1e-4f, $"{hit.Normal}");
        // The distance counts from the ray's start, 0.1 in front of the camera, which gives 6.4.
        Assert.Equal(10f - 0.1f - 3.5f, hit.Distance, 3);

        var all = Facade.RaycastAll(_camera.ScreenPointToRay(screen));
        // Hits are listed nearest first, the reverse of the order of creation.
        Assert.Equal(["front", "back"], all.Select(h => h.Collider.Name));

        front.Enabled = false;
        Assert.True(Facade.RaycastFromScreen(_camera, screen, out hit));
        Assert.Same(back, hit.Collider);
        Assert.Equal(0.5f, hit.Point.Z, 3);

        back.SceneObject.SetActive(false);
        Assert.False(Facade.RaycastFromScreen(_camera, screen, out _));
        Assert.False(Facade.RaycastFromScreen(_camera, ScreenOf(new Vector3(3f, 1f, 0f)), out _));
    }

    [Fact]
    public void LayerMaskAndDistanceLimitFilterHits()
    {
        var back = Make<BoxCollider>("back", Vector3.Zero);
        var front = Make<BoxCollider>("front", new Vector3(0f, 0f, 3f));
        front.SceneObject.Layer = 2;
        var ray = new Ray(new Vector3(0f, 0f, 10f), -Vector3.UnitZ);

        Assert.True(Facade.Raycast(ray, out var hit));
        // The front box is nearer, but layer 2 is not in the default mask.
        Assert.Same(back, hit.Collider);
        Assert.True(Facade.Raycast(ray, out hit, layerMask: Facade.AllLayers));
        Assert.Same(front, hit.Collider);
        // The back box's face is 9.5 away and the front one's 6.5, so a limit of 5 reaches
        // neither.
        Assert.False(Facade.Raycast(ray, out _, maxDistance: 5f));
        Assert.False(Facade.Raycast(ray, out _, layerMask: 1 << 7));
    }

    /// <summary>
    /// Ways to make a collider of the same unit size, so one set of expected numbers fits all. The
    /// last has no mesh of its own and takes the renderer's.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Collider>> Shapes => new()
    {
        { "box", o => o.AddComponent<BoxCollider>() },
        { "sphere", o => o.AddComponent<SphereCollider>() },
        { "mesh triangles", o => { var m = o.AddComponent<MeshCollider>(); m.SharedMesh = Mesh.Box("b", Vector3.Zero, Vector3.One); return m; } },
        { "mesh bounds", o => { var m = o.AddComponent<MeshCollider>(); m.SharedMesh = Mesh.Box("b", Vector3.Zero, Vector3.One); m.Convex = true; return m; } },
        { "mesh of renderer", o => { o.AddComponent<MeshRenderer>().Mesh = Mesh.Box("b", Vector3.Zero, Vector3.One); return o.AddComponent<MeshCollider>(); } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFollowTheirTransformsScaleAndRotation(string shape, Func<SceneObject, Collider> add)
    {
        var obj = new SceneObject(shape);
        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // A quarter turn maps the cube onto itself, so the distances stay exact while the rotation
        // still has to be handled.
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var collider = add(obj);
        var ray = new Ray(new Vector3(0f, 0f, 0f), Vector3.UnitX);

        Assert.True(Facade.Raycast(ray, out var hit), shape);
        Assert.Same(collider, hit.Collider);
        // Scale 2 makes the half size 1, so the near surface is at 5 - 1 = 4. If scale were
        // ignored it would be 4.5.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // At a height of 1.2 the ray passes just over the scaled shape, whose top is at 1.
        Assert.False(Facade.Raycast(ray with { Origin = new Vector3(0f, 1.2f, 0f) }, out _), shape);

        // A ray starting inside meets the surface where it leaves.
        Assert.True(Facade.Raycast(ray with { Origin = new Vector3(5f, 0f, 0f) }, out hit), shape);
        // From the centre to the far surface is one half size.
        Assert.Equal(1f, hit.Distance, 3);
    }
}
