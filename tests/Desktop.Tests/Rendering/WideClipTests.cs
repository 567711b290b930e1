using System.Numerics;
using Mergefall.Desktop.Rendering;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// The widened clip space of the 3D passes: every vertex must land on exactly the same window position as with the
/// camera's own projection and viewport (so no pixel changes), while shapes sticking out of the window stay inside
/// clip space.
/// </summary>
public sealed class WideClipTests
{
    private const int MaxViewport = 16384;

    public static TheoryData<string, Matrix4x4, int, int, int, int> Views => new()
    {
        { "orthographic, portrait window", Ortho(5f * 540f / 960f, 5f, 0.1f, 100f), 0, 0, 540, 960 },
        { "orthographic, offset viewport", Ortho(4f, 3f, 0.1f, 100f), 10, 20, 400, 300 },
        { "orthographic, off centre", Matrix4x4.CreateOrthographicOffCenter(-3f, 5f, -2f, 7f, 0.1f, 100f), 0, 0, 1920, 1080 },
        { "perspective", Matrix4x4.CreatePerspectiveFieldOfView(0.9f, 540f / 960f, 0.1f, 100f), 0, 0, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryVertexLandsOnTheSamePixelPosition(string view, Matrix4x4 projection, int x, int y, int width, int height)
    {
        var viewport = new WideClip.Viewport(x, y, width, height);
        Assert.True(WideClip.TryWiden(Raylib(projection), viewport, MaxViewport, out var wide, out var wideViewport), view);

        var rng = new Random(7);
        for (var i = 0; i < 20000; i++)
        {
            var v = new Vector3((rng.NextSingle() - 0.5f) * 20f, (rng.NextSingle() - 0.5f) * 20f, -0.2f - (rng.NextSingle() * 90f));
            var before = Window(Raylib(projection), viewport, v);
            var after = Window(wide, wideViewport, v);
            Assert.True(before == after, $"{view}: {v} at {before} before, {after} after");
        }
    }

    [Fact]
    public void AShapeStickingOutOfTheWindowStaysInsideClipSpace()
    {
        var projection = Raylib(Ortho(5f * 540f / 960f, 5f, 0.1f, 100f));
        Assert.True(WideClip.TryWiden(projection, new WideClip.Viewport(0, 0, 540, 960), MaxViewport, out var wide, out _));

        // A point a whole window's width beyond the right edge and half a height above the top.
        var v = new Vector4(3f * 5f * 540f / 960f, 7.5f, -10f, 1f);
        var before = Clip(projection, v);
        var after = Clip(wide, v);
        Assert.True(MathF.Abs(before.X) > before.W && MathF.Abs(before.Y) > before.W);
        Assert.True(MathF.Abs(after.X) <= after.W && MathF.Abs(after.Y) <= after.W);
    }

    [Theory]
    [InlineData("an odd width cannot keep its centre on the half pixel", 541, 960, false)]
    [InlineData("an odd height neither", 540, 961, false)]
    [InlineData("grown past the largest viewport", 5000, 960, false)]
    [InlineData("the largest that fits", MaxViewport / WideClip.Factor, 960, true)]
    public void WidensOnlyWhatItCanWidenExactly(string @case, int width, int height, bool widened)
    {
        var viewport = new WideClip.Viewport(0, 0, width, height);
        var projection = Raylib(Ortho(4f, 3f, 0.1f, 100f));

        Assert.True(widened == WideClip.TryWiden(projection, viewport, MaxViewport, out var wide, out var wideViewport), @case);
        if (!widened)
        {
            Assert.Equal(projection, wide);
            Assert.Equal(viewport, wideViewport);
        }
    }

    private static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) =>
        Matrix4x4.CreateOrthographic(2f * halfWidth, 2f * halfHeight, near, far);

    /// <summary>A System.Numerics projection (row vectors) as raylib hands it over: its rows give clip x, y, z, w.</summary>
    private static Matrix4x4 Raylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static Vector4 Clip(in Matrix4x4 raylib, Vector4 v) => new(
        (raylib.M11 * v.X) + (raylib.M12 * v.Y) + (raylib.M13 * v.Z) + (raylib.M14 * v.W),
        (raylib.M21 * v.X) + (raylib.M22 * v.Y) + (raylib.M23 * v.Z) + (raylib.M24 * v.W),
        (raylib.M31 * v.X) + (raylib.M32 * v.Y) + (raylib.M33 * v.Z) + (raylib.M34 * v.W),
        (raylib.M41 * v.X) + (raylib.M42 * v.Y) + (raylib.M43 * v.Z) + (raylib.M44 * v.W));

    /// <summary>The window position GL gives a vertex: divided by w, then scaled and moved by the viewport.</summary>
    private static Vector2 Window(in Matrix4x4 raylib, WideClip.Viewport viewport, Vector3 position)
    {
        var c = Clip(raylib, new Vector4(position, 1f));
        var halfWidth = viewport.Width * 0.5f;
        var halfHeight = viewport.Height * 0.5f;
        return new Vector2(
            ((c.X / c.W) * halfWidth) + (viewport.X + halfWidth),
            ((c.Y / c.W) * halfHeight) + (viewport.Y + halfHeight));
    }
}
