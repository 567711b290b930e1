using System.Numerics;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>Labels are placed where the window's projection shows their anchor.</summary>
public sealed class ScreenProjectorTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    // A 540 x 960 window; the camera at z 20 looks down -z; orthographic size 8 (16 units high, 9 wide).
    [Theory]
    [InlineData("centre", 0f, 0f, 270f, 480f)]
    [InlineData("top edge", 0f, 8f, 270f, 0f)]
    [InlineData("bottom right corner", 4.5f, -8f, 540f, 960f)]
    [InlineData("left of centre", -2.25f, 0f, 135f, 480f)]
    public void OrthographicPointsLandOnTheirPixels(string name, float x, float y, float px, float py)
    {
        _ = name;
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, 20f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;

        var p = new ScreenProjector(camera, 540f, 960f).Project(new Vector3(x, y, 0f));

        Assert.Equal(px, p.X, 0.01f);
        Assert.Equal(py, p.Y, 0.01f);
    }

    [Fact]
    public void ARolledCameraTurnsThePicture()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, 20f);
        cam.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;

        // Rolled a quarter turn to the left, the camera's up is world -x: a point at +x shows below the centre.
        var p = new ScreenProjector(camera, 540f, 960f).Project(new Vector3(4f, 0f, 0f));

        Assert.Equal(270f, p.X, 0.01f);
        Assert.Equal(480f + (4f * 960f / 16f), p.Y, 0.01f);
    }
}
