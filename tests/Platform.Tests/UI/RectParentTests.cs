/*
 * Checks that a RectTransform finds the nearest rectangle above it, and takes its size and canvas
 * from there, when the hierarchy changes after it was made. The tests read the child's values
 * first and again after the change, so an answer remembered from before would fail.
 */
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class RectParentTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AChildMadeBeforeTheRectangleAboveItFindsItLater()
    {
        var panel = new SceneObject("panel");
        var child = new SceneObject("child", panel.Transform).AddComponent<RectTransform>();
        // Asked once while there is none, so that this null must not stick when the panel gets its
        // rectangle.
        Assert.Null(child.Parent);

        var panelRect = panel.AddComponent<RectTransform>();
        Assert.Same(panelRect, child.Parent);
    }

    /// <summary>
    /// A stretched child under a plain object (no rectangle) that changes places above it: its parent rectangle,
    /// its size and its canvas follow, although its own direct parent never changed.
    /// </summary>
    [Theory]
    [InlineData("plain object moved to another panel")]
    [InlineData("plain object moved to another canvas")]
    [InlineData("rectangle in between destroyed")]
    public void ChangesAboveAPlainParentReachTheChild(string change)
    {
        var first = _ui.MakeCanvas("first");
        var second = _ui.MakeCanvas("second");
        var small = UiFixture.Element(first, "small", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var large = UiFixture.Element(change == "plain object moved to another canvas" ? second : first, "large", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var holder = new SceneObject("holder", small.Transform);
        var child = new SceneObject("child", holder.Transform).AddComponent<RectTransform>();
        // Stretched anchors with no size delta make the child exactly as large as its parent
        // rectangle, so its size tells which parent it uses.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        Assert.Equal(new Vector2(100f, 100f), child.Size);
        Assert.Same(first, child.Canvas);

        RectTransform expectedParent;
        if (change == "rectangle in between destroyed")
        {
            // The small panel's rectangle goes; the holder now hangs under the canvas's own rectangle.
            holder.Transform.SetParent(large.Transform, worldPositionStays: false);
            // Makes the child work out its size under the large panel before that rectangle goes.
            _ = child.Size;
            // Destroys the rectangle component and not its object, so the holder stays in place.
            // The frame after it lets the destruction take effect.
            SceneObject.Destroy(large);
            _ui.Host.StepFrame();
            expectedParent = first.RectTransform;
        }
        else
        {
            holder.Transform.SetParent(large.Transform, worldPositionStays: false);
            expectedParent = large;
        }

        // The holder has no rectangle and is passed over, so the parent is the next one above it.
        Assert.Same(expectedParent, child.Parent);
        Assert.Equal(expectedParent.Size, child.Size);
        Assert.Same(expectedParent.Canvas, child.Canvas);
    }
}
