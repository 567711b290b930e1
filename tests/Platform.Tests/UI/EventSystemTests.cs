/*
 * Drives a headless UI world with simulated pointer input and checks which element receives it and
 * how it then looks. The tests build canvases and buttons through UiFixture, move, press or click
 * through its Host, and read the result from click counters, from EventSystem or from an image's
 * DrawColor. Pointer calls are followed by StepFrame before their effect is read; Host.Click needs
 * no such step here. The nested classes are separate test classes with their own fixture, and
 * xUnit builds a new instance for each case, so no world is shared between cases.
 */
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    public sealed class Order : IDisposable
    {
        private readonly UiFixture _ui = new();

        public void Dispose() => _ui.Dispose();

        [Fact]
        public void LaterSiblingAndHigherCanvasWin()
        {
            var low = _ui.MakeCanvas("low", sortingOrder: 0);
            var (under, underClicks) = UiFixture.MakeButton(low, "under", Vector2.Zero, new Vector2(300, 300));
            var (over, overClicks) = UiFixture.MakeButton(low, "over", Vector2.Zero, new Vector2(300, 300));
            // Both buttons cover the same square, so this point hits both and the order alone
            // decides who gets the click.
            var point = UiFixture.CenterOf(over);

            _ui.Host.Click(point);
            Assert.Equal((0, 1), (underClicks(), overClicks()));

            // As first sibling, "over" now lies beneath "under". The counters run on through the
            // whole test, so the next click gives (1, 1), not (1, 0).
            over.Transform.SetAsFirstSibling();
            _ui.Host.Click(point);
            Assert.Equal((1, 1), (underClicks(), overClicks()));

            // A canvas made later but sorted lower stays below; raising it puts it on top.
            var high = _ui.MakeCanvas("high", sortingOrder: -1);
            var (top, topClicks) = UiFixture.MakeButton(high, "top", Vector2.Zero, new Vector2(300, 300));
            _ui.Host.Click(point);
            Assert.Equal((2, 0), (underClicks(), topClicks()));
            high.SortingOrder = 5;
            _ui.Host.Click(point);
            Assert.Equal((2, 1), (underClicks(), topClicks()));
            // The event system names the clicked object as well, and it can still be read after
            // Click has returned.
            Assert.Same(top.SceneObject, _ui.World.GetSystem<EventSystem>().ClickedThisFrame);
        }

        [Fact]
        public void AChildGraphicPassesTheClickToTheButtonAbove()
        {
            var canvas = _ui.MakeCanvas();
            var (button, clicks) = UiFixture.MakeButton(canvas, "button", Vector2.Zero, new Vector2(300, 100));
            var label = new SceneObject("label", button.Transform).AddComponent<Label>();
            // Anchors from zero to one with no size delta stretch the label over the whole button,
            // so the button's centre is also a point on the label.
            label.RectTransform.AnchorMin = Vector2.Zero;
            label.RectTransform.AnchorMax = Vector2.One;
            label.RectTransform.SizeDelta = Vector2.Zero;

            _ui.Host.Click(UiFixture.CenterOf(button));
            Assert.Equal(1, clicks());
            // The hit stays the label although the button counted the click: what the pointer hits
            // and what handles the click are two different objects.
            Assert.Same(label, _ui.World.GetSystem<EventSystem>().CurrentHit);
        }
    }

    // A top button over a bottom one; each case changes the top and says which gets the click.
    [Theory]
    [InlineData("plain top", "", 1, 0)]
    [InlineData("top not interactable still blocks", "not interactable", 0, 0)]
    [InlineData("group not interactable blocks", "group not interactable", 0, 0)]
    [InlineData("group not blocking lets it through", "group not blocking", 0, 1)]
    [InlineData("top inactive", "inactive", 0, 1)]
    [InlineData("top not a raycast target", "no raycast", 0, 1)]
    [InlineData("top button disabled still blocks", "button disabled", 0, 0)]
    public void InteractableAndGroupsDecideWhoGetsTheClick(string name, string change, int topExpected, int bottomExpected)
    {
        // The name is there to label the case in the test output.
        _ = name;
        var canvas = _ui.MakeCanvas();
        var (_, bottomClicks) = UiFixture.MakeButton(canvas, "bottom", Vector2.Zero, new Vector2(300, 300));
        // The group comes after "bottom" among the canvas's children, so everything inside it lies
        // above that button.
        var groupObj = new SceneObject("group", canvas.Transform);
        groupObj.AddComponent<RectTransform>();
        var group = groupObj.AddComponent<CanvasGroup>();
        var (top, topClicks) = UiFixture.MakeButton(group, "top", Vector2.Zero, new Vector2(300, 300));
        // Taken before the change below, so the click lands on the same place whatever happens to
        // the top button.
        var point = UiFixture.CenterOf(top);
        // A string without a case here leaves the top button as it was built, so a new row with a
        // new change needs its own case.
        switch (change)
        {
            case "not interactable": top.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "group not blocking": group.BlocksRaycasts = false; break;
            case "inactive": top.SceneObject.SetActive(false); break;
            case "no raycast": top.GetComponent<Image>()!.RaycastTarget = false; break;
            case "button disabled": top.Enabled = false; break;
        }

        _ui.Host.Click(point);
        // Three outcomes are told apart: (1, 0) the top takes the click, (0, 0) the top swallows
        // it without acting, and (0, 1) the pointer passes through to the bottom.
        Assert.Equal((topExpected, bottomExpected), (topClicks(), bottomClicks()));
    }

    [Fact]
    public void DisabledLookTintsTheButtonThroughItsGroup()
    {
        var canvas = _ui.MakeCanvas();
        // The group sits on the canvas object itself, above the button, so its alpha and
        // interactable flag have to reach the button from an ancestor.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var (button, _) = UiFixture.MakeButton(canvas, "b", Vector2.Zero, new Vector2(100, 100));
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0f, 1f);
        group.Alpha = 0.5f;
        _ui.Host.StepFrame();
        // The group's alpha multiplies the image's own: 1 x 0.5 = 0.5, with the other channels
        // untouched.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), image.DrawColor);

        group.Interactable = false;
        // No frame is stepped between the change and the check. Reading the canvas's graphics is
        // enough for the new tint to show in DrawColor.
        _ = canvas.Graphics;
        // The image's own alpha is 1, so what remains is the disabled tint's alpha times the
        // group's 0.5.
        Assert.Equal(button.DisabledColor.a * 0.5f, image.DrawColor.a, 4);

        group.Interactable = true;
        _ = canvas.Graphics;
        _ui.Host.PointerDown(UiFixture.CenterOf(button));
        _ui.Host.StepFrame();
        Assert.True(button.IsPressed);
        // Red is compared because the image's own red is 1, which leaves the pressed tint's red
        // unchanged by the multiplication.
        Assert.Equal(button.PressedColor.r, image.DrawColor.r, 4);

        // The pointer is still down but has left the button, and that alone must take the pressed
        // tint away.
        _ui.Host.PointerMove(new Vector2(2, 2));
        _ui.Host.StepFrame();
        Assert.Equal(1f, image.DrawColor.r, 4);
    }

    public sealed class Clicks : IDisposable
    {
        private readonly UiFixture _ui = new();

        public void Dispose() => _ui.Dispose();

        [Theory]
        [InlineData("press and release on it", "a", "a", 1, 0)]
        [InlineData("press on it, release on the other", "a", "b", 0, 0)]
        [InlineData("press on the other, release on it", "b", "a", 0, 0)]
        [InlineData("press on nothing, release on it", "none", "a", 0, 0)]
        [InlineData("press on it, leave and come back", "a", "away-a", 1, 0)]
        public void AClickNeedsPressAndReleaseOnTheSameElement(string name, string press, string release, int aExpected, int bExpected)
        {
            _ = name;
            var canvas = _ui.MakeCanvas();
            // Button a spans -400 to -200 and b spans 200 to 400 across the canvas centre, so no
            // point belongs to both.
            var (a, aClicks) = UiFixture.MakeButton(canvas, "a", new Vector2(-300, 0), new Vector2(200, 200));
            var (b, bClicks) = UiFixture.MakeButton(canvas, "b", new Vector2(300, 0), new Vector2(200, 200));
            var nowhere = new Vector2(5, 5);
            // "none" falls to the last arm. "away-a" does not get here, because it is rewritten to
            // "a" before the release point is looked up.
            Vector2 At(string which) => which switch
            {
                "a" => UiFixture.CenterOf(a),
                "b" => UiFixture.CenterOf(b),
                _ => nowhere,
            };

            _ui.Host.PointerDown(At(press));
            _ui.Host.StepFrame();
            var expectedPress = press switch { "a" => a.SceneObject, "b" => b.SceneObject, _ => null };
            Assert.Same(expectedPress, _ui.World.GetSystem<EventSystem>().PressedThisFrame);
            if (release == "away-a")
            {
                _ui.Host.PointerMove(nowhere);
                _ui.Host.StepFrame();
                // The button is still held, yet the press is gone one frame later:
                // PressedThisFrame lasts for the frame of the press.
                Assert.Null(_ui.World.GetSystem<EventSystem>().PressedThisFrame);
                release = "a";
            }

            // The move gets a frame of its own before the release, so the pointer is already over
            // the release target when the button goes up.
            _ui.Host.PointerMove(At(release));
            _ui.Host.StepFrame();
            _ui.Host.PointerUp(At(release));
            _ui.Host.StepFrame();
            Assert.Equal((aExpected, bExpected), (aClicks(), bClicks()));
            // Holds for all rows, also when the press began on a and ended on b.
            Assert.False(a.IsPressed);
        }

        [Fact]
        public void HandlersOnTheObjectGetDownUpClickAndDragInOrder()
        {
            var canvas = _ui.MakeCanvas();
            var rt = UiFixture.Element(canvas, "pad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
            // The image gives the pad something for the pointer to hit; the bare rectangle has no
            // graphic.
            rt.SceneObject.AddComponent<Image>();
            var log = rt.SceneObject.AddComponent<EventLog>();
            var start = UiFixture.CenterOf(rt);

            _ui.Host.PointerMove(start);
            _ui.Host.StepFrame();
            _ui.Host.PointerDown(start);
            _ui.Host.StepFrame();
            // The pointer moves twice while down, to 4 and then 30 pixels from the start, but the
            // log expects a single "begin" and a single "drag".
            _ui.Host.PointerMove(start + new Vector2(4, 0));
            _ui.Host.StepFrame();
            _ui.Host.PointerMove(start + new Vector2(30, 0));
            _ui.Host.StepFrame();
            _ui.Host.PointerUp(start + new Vector2(30, 0));
            _ui.Host.StepFrame();
            _ui.Host.PointerMove(new Vector2(1, 1));
            _ui.Host.StepFrame();

            // The release is still over the pad, so a click follows even after a drag, between
            // "up" and "end". "exit" waits for the last move to the corner.
            Assert.Equal(["enter", "down", "begin", "drag", "up", "click", "end", "exit"], log.Events);
        }
    }

    [Fact]
    public void IsPointerOverUiSeesOnlyWhatCatchesThePointer()
    {
        var canvas = _ui.MakeCanvas();
        var panel = UiFixture.Element(canvas, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var image = panel.SceneObject.AddComponent<Image>();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var inside = UiFixture.CenterOf(panel);

        _ui.Host.PointerMove(inside);
        _ui.Host.StepFrame();
        Assert.True(EventSystem.IsPointerOverUi);

        // No frame is stepped after these changes, so IsPointerOverUi has to answer from the
        // present state of the group and image and not from the last frame's hit.
        group.BlocksRaycasts = false;
        Assert.False(EventSystem.IsPointerOverUi);
        group.BlocksRaycasts = true;
        image.RaycastTarget = false;
        Assert.False(EventSystem.IsPointerOverUi);
        image.RaycastTarget = true;
        Assert.True(EventSystem.IsPointerOverUi);

        _ui.Host.PointerMove(new Vector2(2, 2));
        _ui.Host.StepFrame();
        Assert.False(EventSystem.IsPointerOverUi);
    }

    /// <summary>
    /// Puts all eight callbacks into one list, so the order of its entries is the order of the
    /// calls across the interfaces.
    /// </summary>
    private sealed class EventLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }
}
