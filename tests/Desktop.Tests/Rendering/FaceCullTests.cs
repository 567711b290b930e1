using System.Numerics;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// The faces a mesh loses before it is written, and when two culls are the same: meshes written with an equal cull
/// are kept from the draw before, so the cull must be equal exactly when it would drop the same faces.
/// </summary>
public sealed class FaceCullTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static ViewBasis View(Vector3 eye, bool orthographic)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = eye;
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return new ViewBasis(camera);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACameraThatSlidesKeepsItsCullOnlyWhenOrthographic(bool orthographic, bool same)
    {
        var here = View(new Vector3(0f, 0f, 20f), orthographic);
        var shaken = View(new Vector3(0.3f, -0.2f, 20f), orthographic);

        Assert.Equal(same, FaceCull.Back(here).Equals(FaceCull.Back(shaken)));
        Assert.Equal(same, FaceCull.Front(here).Equals(FaceCull.Front(shaken)));
        Assert.NotEqual(FaceCull.Back(here), FaceCull.Front(here));
    }

    [Fact]
    public void AnOrthographicCullDropsTheSameFacesWhereverItsEyeStands()
    {
        // A triangle facing the camera (counter-clockwise seen from +z) and the same one turned away, seen from an eye
        // in front of the origin and from one far to the side: the view's direction alone decides.
        Vector3 a = new(5f, 0f, 0f), b = new(6f, 0f, 0f), c = new(5f, 1f, 0f);
        foreach (var eye in new[] { new Vector3(0f, 0f, 20f), new Vector3(40f, 3f, 20f) })
        {
            var cull = FaceCull.Back(View(eye, orthographic: true));
            Assert.False(cull.Skips(a, b, c));
            Assert.True(cull.Skips(a, c, b));
        }
    }
}
