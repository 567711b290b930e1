/*
 * Checks where canvases and their elements land for different screen sizes, scaler matches and
 * render modes. UiFixture supplies the host, the world and the helpers that build canvases and
 * elements; a test sets anchors, offsets or transforms and compares the resulting rectangles with
 * hand-worked ones. Three spaces are in play: ScreenRect is in pixels from the top left with Y
 * down, CanvasRect is in canvas units from the bottom left with Y up, and overlay transforms are
 * in pixels from the bottom left. Tests that change the screen or a parent after building step a
 * frame before they read again.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class CanvasLayoutTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Allows 0.01 per component, since scales such as 800 / 1080 are not exact in floating point.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    // A 200 x 100 element pinned to the top right corner, 20 in from the right and 30 down from the top.
    [Theory]
    [InlineData("540x960 by width", 540, 960, 0f, 0.5f, 430f, 15f, 100f, 50f)]
    [InlineData("540x960 by height", 540, 960, 1f, 0.5f, 430f, 15f, 100f, 50f)]
    [InlineData("800x960 by width", 800, 960, 0f, 800f / 1080f, 860f * 800f / 1080f, 30f * 800f / 1080f, 200f * 800f / 1080f, 100f * 800f / 1080f)]
    [InlineData("800x960 by height", 800, 960, 1f, 0.5f, 690f, 15f, 100f, 50f)]
    public void AnchoredElementLandsWhereTheScalerPutsIt(string name, int w, int h, float match, float scale, float x, float y, float width, float height)
    {
        _ = name;
        // The scale is 800 / 1080 when matching the width and 960 / 1920 when matching the height.
        // In the last case the canvas is 1600 units wide, so the left edge is (1600 - 220) * 0.5 =
        // 690 pixels.
        _ui.World.Screen.Set(w, h);
        var canvas = _ui.MakeCanvas(match: match);
        var rt = UiFixture.Element(canvas, "corner", Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertRect(new Rect(x, y, width, height), rt.ScreenRect);
        var canvasSize = canvas.Size;
        // The same corner in canvas units: 20 + 200 from the right edge and 30 + 100 from the top,
        // measured from the bottom left.
        AssertRect(new Rect(canvasSize.X - 220, canvasSize.Y - 130, 200, 100), rt.CanvasRect);
    }

    [Fact]
    public void AnOverlayCanvasUnderAMovedParentStillCoversTheScreen()
    {
        var holder = new SceneObject("holder");
        // The offset and the doubled scale would both show in the rectangle if the overlay canvas
        // inherited them.
        holder.Transform.Position = new Vector3(7, -3, 2);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        var canvas = new SceneObject("Canvas", holder.Transform).AddComponent<Canvas>();
        var rt = UiFixture.Element(canvas, "corner", Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));

        AssertRect(new Rect(430, 15, 100, 50), rt.ScreenRect);
        holder.Transform.Position = new Vector3(-40, 11, 0);
        _ui.Host.StepFrame();
        AssertRect(new Rect(430, 15, 100, 50), rt.ScreenRect);
    }

    [Fact]
    public void MixedMatchIsTheGeometricBlend()
    {
        _ui.World.Screen.Set(800, 960);
        var canvas = _ui.MakeCanvas(match: 0.5f);
        // The square root of 0.7407 * 0.5 is about 0.6086; a plain average of the two scales would
        // be 0.6204.
        Assert.Equal(MathF.Sqrt(800f / 1080f * 0.5f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndTheScreen()
    {
        _ui.World.Screen.Set(800, 960);
        var canvas = _ui.MakeCanvas(match: 1f);
        var panel = new SceneObject("panel", canvas.Transform).AddComponent<RectTransform>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1f, 0.5f);
        // With stretched anchors SizeDelta is added to the anchored area, so negative values are
        // margins: 1600 - 40 = 1560 wide and 960 - 20 = 940 high.
        panel.SizeDelta = new Vector2(-40, -20);
        panel.AnchoredPosition = Vector2.Zero;
        var fill = new SceneObject("fill", panel.Transform).AddComponent<RectTransform>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        fill.AnchoredPosition = Vector2.Zero;

        // Canvas 1600 x 1920 units: the panel keeps 20 units left and right, 10 above and below, in the lower half.
        AssertRect(new Rect(20, 10, 1560, 940), panel.CanvasRect);
        // The panel's top edge is 950 units up, or 475 pixels, so its distance from the top of the
        // screen is 960 - 475 = 485.
        AssertRect(new Rect(10, 485, 780, 470), fill.ScreenRect);

        // Matching by height keeps the scale at 0.5, so only the width changes: the canvas shrinks
        // from 1600 to 1080 units and the panel to 1040.
        _ui.World.Screen.Set(540, 960);
        _ui.Host.StepFrame();
        AssertRect(new Rect(20, 10, 1040, 940), fill.CanvasRect);
        AssertRect(new Rect(10, 485, 520, 470), fill.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformIsAdoptedAsTheAnchoredPosition()
    {
        var canvas = _ui.MakeCanvas();
        var rt = UiFixture.Element(canvas, "coin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        // Overlay world space is pixels from the bottom left; the screen is 540 x 960 at half scale.
        rt.Transform.Position = new Vector3(100, 200, 0);
        Assert.Equal(new Vector2(100, 760), rt.ScreenRect.Center);
        Assert.Equal(new Vector2((100 - 270) * 2, (200 - 480) * 2), rt.AnchoredPosition);

        // At twice the size the scale is 1 and the adopted offset must stay: X is 540 - 340 = 200,
        // and Y is 960 - 560 = 400 from the bottom, or 1520 from the top.
        _ui.World.Screen.Set(1080, 1920);
        _ui.Host.StepFrame();
        Assert.Equal(new Vector2((100 - 270) * 2, (200 - 480) * 2), rt.AnchoredPosition);
        Assert.Equal(new Vector2(200, 1520), rt.ScreenRect.Center);
    }

    [Fact]
    public void AWorldObjectMapsOntoTheCanvasUnderIt()
    {
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        var canvas = _ui.MakeCanvas();
        var world = new Vector3(1.5f, -2f, 0f);

        Assert.True(canvas.WorldToCanvasPoint(world, cam, out var canvasPoint));
        // The point returned counts from the middle of the canvas, so it serves as an anchored
        // position only with centre anchors.
        var marker = UiFixture.Element(canvas, "marker", new Vector2(0.5f, 0.5f), canvasPoint, new Vector2(10, 10));
        var expected = cam.WorldToScreenPoint(world);
        var center = marker.ScreenRect.Center;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), center) < 0.01f, $"{center}");

        // Anchored to a corner on purpose: SetScreenPosition must reach the same pixel whatever
        // the anchors are. The pivot is centred so that the position and the rectangle's centre
        // agree.
        var sticker = UiFixture.Element(canvas, "sticker", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        sticker.Pivot = new Vector2(0.5f, 0.5f);
        sticker.SetScreenPosition(new Vector2(expected.X, expected.Y));
        Assert.True(Vector2.Distance(center, sticker.ScreenRect.Center) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), canvas.CanvasToScreenPoint(canvasPoint)) < 0.01f);
    }

    [Fact]
    public void CameraCanvasFillsTheViewAndMapsScreenPointsOntoItsPlane()
    {
        var camObj = new SceneObject("ui cam");
        camObj.Transform.Position = new Vector3(0, 0, -50);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var canvas = _ui.MakeCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10f;
        var full = new SceneObject("full", canvas.Transform).AddComponent<RectTransform>();
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.SizeDelta = Vector2.Zero;

        AssertRect(new Rect(0, 0, 540, 960), full.ScreenRect);
        Assert.True(full.ScreenPointToWorldPoint(new Vector2(540, 0), out var corner));
        // Half the view is 8 units high and 8 * 540 / 960 = 4.5 wide, and pixel (540, 0) is the
        // top right corner. The camera looks along negative Z, so the plane is at -50 - 10 = -60.
        Assert.True(Vector3.Distance(new Vector3(4.5f, 8f, -60f), corner) < 1e-3f, $"{corner}");
    }

    [Fact]
    public void WorldSpaceCanvasIsPlacedByItsTransformAndClickedThroughTheMainCamera()
    {
        // The canvas gets no WorldCamera, so the click has to find its camera through this tag.
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, 10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = false;
        var canvas = _ui.MakeCanvas("world");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(400, 200);
        canvas.Transform.Position = new Vector3(1, 2, 0);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var (button, clicks) = UiFixture.MakeButton(canvas, "b", new Vector2(100, 0), new Vector2(100, 100));

        // At a scale of 0.01 the button's offset of 100 units is 1 world unit, which puts it at (1
        // + 1, 2, 0).
        var expected = cam.WorldToScreenPoint(new Vector3(2, 2, 0));
        var center = UiFixture.CenterOf(button);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), center) < 0.05f, $"{center}");
        _ui.Host.Click(center);
        Assert.Equal(1, clicks());
    }
}
