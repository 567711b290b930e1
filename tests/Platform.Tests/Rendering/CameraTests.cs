/*
 * Checks that a camera's world-to-screen and screen-to-world conversions agree with each other and
 * with fixed screen positions. xUnit builds a new instance per test, so a fresh world exists
 * before MakeCamera adds its object, and Dispose ends it.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private Camera MakeCamera(bool orthographic)
    {
        var obj = new SceneObject("cam") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(0, 0, 10);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        return cam;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldToScreenAndBackMeet(bool orthographic)
    {
        var cam = MakeCamera(orthographic);
        var p = new Vector3(1.5f, -2f, 0f);
        var screen = cam.WorldToScreenPoint(p);
        // The camera stands at z = 10 and the point at z = 0, so screen Z is the depth of 10 that
        // ScreenToWorldPoint needs to find the way back.
        Assert.Equal(10f, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{back}");
    }

    [Fact]
    public void OrthographicCameraMapsItsHalfHeightToTheScreenEdges()
    {
        var cam = MakeCamera(true);
        Assert.Same(cam, Camera.Main);
        var center = cam.WorldToScreenPoint(Vector3.Zero);
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 0));
        Assert.Equal(new Vector2(540, 960), new Vector2(center.X, center.Y));
        // Screen y grows downwards: world y = 5, the half height, lands on row 0.
        Assert.Equal(0f, top.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(540, 0));
        Assert.Equal(5f, ray.Origin.Y, 3);
        Assert.Equal(-1f, ray.Direction.Z, 3);
    }
}
