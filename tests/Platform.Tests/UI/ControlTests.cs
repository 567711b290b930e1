/*
 * Checks sliders, toggles and toggle groups by sending pointer input through the headless host.
 * The helpers build a control the way a scene would, with images to hit and child rectangles for
 * the fill, handle or checkmark, and listeners collect the values that the control reports. Tests
 * then compare both the final state and the list of notifications, so a needless event fails as
 * well as a missing one. The canvas is drawn at half scale, so 600 units are 300 pixels.
 */
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Fills the parent exactly, so the slide and fill areas span the same 300 pixels as the slider
    /// itself.
    /// </summary>
    private static RectTransform Stretch(Component parent, string name)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A 600 x 40 slider in the middle of the canvas: on screen x 120..420 at y 480.</summary>
    private (Slider Slider, List<float> Values) MakeSlider(float min, float max, bool whole)
    {
        var canvas = _ui.MakeCanvas();
        var rt = UiFixture.Element(canvas, "slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40));
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        var fill = Stretch(Stretch(rt, "Fill Area"), "Fill");
        fill.SceneObject.AddComponent<Image>();
        var handle = new SceneObject("Handle", Stretch(rt, "Handle Slide Area").Transform).AddComponent<RectTransform>();
        handle.SizeDelta = new Vector2(40, 0);
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        // Attached after the range is set, so that the list holds only changes made by the test.
        slider.OnValueChanged.AddListener(values.Add);
        return (slider, values);
    }

    /// <summary>
    /// Needs at least one X. The press and each move get a frame of their own, so that every
    /// position is handled separately; the release repeats the last X and adds no movement.
    /// </summary>
    private void Drag(params float[] xs)
    {
        _ui.Host.PointerDown(new Vector2(xs[0], 480));
        _ui.Host.StepFrame();
        for (var i = 1; i < xs.Length; i++)
        {
            _ui.Host.PointerMove(new Vector2(xs[i], 480));
            _ui.Host.StepFrame();
        }

        _ui.Host.PointerUp(new Vector2(xs[^1], 480));
        _ui.Host.StepFrame();
    }

    [Fact]
    public void SliderFollowsADragInWholeNumbers()
    {
        var (slider, values) = MakeSlider(0, 10, whole: true);

        // 33% along the track, then 78%, then past the right end; the small moves in between stay on 8.
        Drag(120 + 99, 120 + 234, 120 + 236, 500);

        Assert.Equal([3f, 8f, 10f], values);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(new Vector2(420, 480), slider.HandleRect!.ScreenRect.Center);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        var (slider, values) = MakeSlider(0, 1, whole: false);
        slider.Value = 0.5f;
        // Drops the event raised by setting 0.5, leaving only what the drag causes.
        values.Clear();

        // The handle is 20 pixels wide around X 270, so the press at 278 grabs it 8 off centre.
        // That offset is kept: at 308 the centre is 300, and (300 - 120) / 300 = 0.6. The press
        // alone changes nothing, hence the single event.
        Drag(270 + 8, 270 + 8 + 30);

        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Single(values);
    }

    [Fact]
    public void SliderClampsAndStaysQuietWithoutNotifyOrWhenNotInteractable()
    {
        var (slider, values) = MakeSlider(0, 10, whole: false);
        slider.Value = 25f;
        // The first 25 is clamped to 10 and reported; the second leaves the value at 10, so
        // nothing is reported.
        slider.Value = 25f;
        slider.SetValueWithoutNotify(3f);
        Assert.Equal([10f], values);
        Assert.Equal(3f, slider.Value);

        slider.Interactable = false;
        Drag(130, 400);
        Assert.Equal(3f, slider.Value);
    }

    private static Toggle MakeToggle(Component parent, string name, Vector2 position, ToggleGroup? group = null)
    {
        var rt = UiFixture.Element(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(100, 100));
        rt.SceneObject.AddComponent<Image>();
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var check = new SceneObject("Checkmark", rt.Transform).AddComponent<Image>();
        // Keeps the checkmark out of hit testing, so a click in the middle lands on the toggle's
        // own image.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckmark()
    {
        var canvas = _ui.MakeCanvas();
        var toggle = MakeToggle(canvas, "sound", Vector2.Zero);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(toggle.Checkmark!.Enabled);

        _ui.Host.Click(UiFixture.CenterOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        _ui.Host.Click(UiFixture.CenterOf(toggle));
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], seen);

        // From here a click must change nothing; a flip would turn the toggle on again.
        toggle.Interactable = false;
        _ui.Host.Click(UiFixture.CenterOf(toggle));
        Assert.False(toggle.IsOn);
    }

    [Theory]
    [InlineData("one must stay on", false, true)]
    [InlineData("all may be off", true, false)]
    public void ToggleGroupKeepsAtMostOneOn(string name, bool allowSwitchOff, bool bStaysOn)
    {
        _ = name;
        var canvas = _ui.MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        // The toggles are 400 units apart and 100 wide, so a click on one cannot touch the other.
        var a = MakeToggle(canvas, "a", new Vector2(-200, 0), group);
        var b = MakeToggle(canvas, "b", new Vector2(200, 0), group);
        a.IsOn = true;

        _ui.Host.Click(UiFixture.CenterOf(b));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.Same(b, group.ActiveToggle);

        // Clicking the toggle that is already on is where the two cases part: it stays on unless
        // AllowSwitchOff is set, and a must not come on in its place.
        _ui.Host.Click(UiFixture.CenterOf(b));
        Assert.Equal(bStaysOn, b.IsOn);
        Assert.False(a.IsOn);
    }
}
