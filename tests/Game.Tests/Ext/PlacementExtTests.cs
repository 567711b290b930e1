/*
 * Checks that a world object is moved under a canvas at the screen point where the camera sees it,
 * using a headless host that is disposed after the test.
 */
using System.Numerics;
using Mergefall.Game.Ext;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Ext;

public sealed class PlacementExtTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AWorldObjectMovesOntoTheCanvasWhereTheCameraShowsIt()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var coin = new SceneObject("coin");
        var child = new SceneObject("shine", coin.Transform);

        var point = PlacementExt.Set3DObjectToUI(coin.Transform, null, canvas.RectTransform, new Vector3(3, 3, 3), camera);

        // The coin keeps its starting place at the origin, straight ahead of the camera at z =
        // -10, so it must land at half the screen's width and height, with z at 0.
        var centre = new Vector3(_host.World.Screen.Width / 2f, _host.World.Screen.Height / 2f, 0);
        Assert.Equal(centre, point);
        Assert.Equal(centre, coin.Transform.Position);
        Assert.Same(canvas.Transform, coin.Transform.Parent);
        Assert.Equal("UI", coin.LayerName);
        // Only the moved object changes layer; its child keeps the one it had.
        Assert.Equal("Default", child.LayerName);
        Assert.Equal(new Vector3(3, 3, 3), coin.Transform.LocalScale);
    }
}
