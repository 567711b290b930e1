/*
 * Checks three things that must work while the game is frozen: the counter behind Time.TimeScale,
 * the pop of a UIPanelBase, and the two kinds of toast. Scenes are built through FieldFixture,
 * messages are sent through the static ActionManager and SDKActions delegates, and time is then
 * advanced in real seconds to look at a motion before, during and after its end. The private Build
 * methods at the bottom put together the smallest object tree each component needs.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Playfield;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Services;

/// <summary>The time-scale counter, the panel pop-up and the toast.</summary>
public sealed class PanelsAndToastsTests : IDisposable
{
    private readonly FieldFixture _field = new();

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// xUnit treats a nested class as a test class of its own, so it needs its own fixture and does
    /// not share the outer one.
    /// </summary>
    public sealed class TimeScaleCounter : IDisposable
    {
        private readonly FieldFixture _field = new();

        /// <summary>
        /// The controller is built before each test because it answers ChangeTimeScaleStatus, which
        /// the tests raise at once.
        /// </summary>
        public TimeScaleCounter() => _field.Build(() => new SceneObject("TimeScale").AddComponent<TimeScaleController>());

        public void Dispose() => _field.Dispose();

        /// <summary>
        /// In the requests true is a stop and false a release. The third row guards the lower
        /// bound: were the surplus release to take the counter to -1, the stop after it would only
        /// bring it back to 0 and time would keep running, where 0 is expected.
        /// </summary>
        [Theory]
        [InlineData("one stop, one release", new[] { true, false }, new[] { 0f, 1f })]
        [InlineData("two stops stay frozen until the second release", new[] { true, true, false, false }, new[] { 0f, 0f, 0f, 1f })]
        [InlineData("a release beyond the stops changes nothing", new[] { true, false, false, true }, new[] { 0f, 1f, 1f, 0f })]
        [InlineData("a release with no stop leaves time running", new[] { false }, new[] { 1f })]
        public void TimeRunsAgainOnlyWhenEveryStopIsReleased(string name, bool[] requests, float[] scales)
        {
            _ = name;
            for (var i = 0; i < requests.Length; i++)
            {
                ActionManager.ChangeTimeScaleStatus!(requests[i]);
                Assert.Equal(scales[i], Time.TimeScale);
            }
        }

        [Fact]
        public void AReleaseNeverRestoresAnyOtherValueThanOne()
        {
            // The stop does not remember this value; the release goes to 1, not back to 0.5.
            Time.TimeScale = 0.5f;
            ActionManager.ChangeTimeScaleStatus!(true);
            ActionManager.ChangeTimeScaleStatus!(false);
            Assert.Equal(1f, Time.TimeScale);
        }

        [Fact]
        public void AnOverlaysRequestReleasesOnlyWhatItStoppedSoAnotherOverlayKeepsTheGameFrozen()
        {
            var settings = new TimeStopRequest();
            var ad = new TimeStopRequest();
            settings.Stop();
            // The second Stop on the same request must not count again, and neither must the
            // second Release. Otherwise the repeated release would use up the ad's stop and time
            // would run while the ad is still held.
            settings.Stop();
            ad.Stop();

            settings.Release();
            settings.Release();
            Assert.Equal(0f, Time.TimeScale);
            ad.Release();
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(settings.IsHeld || ad.IsHeld);
        }

        [Fact]
        public void AStopLeftOpenWhenTheSceneGoesDoesNotFreezeTheNextScene()
        {
            ActionManager.ChangeTimeScaleStatus!(true);
            SceneObject.Destroy(_field.World.FindFirst<TimeScaleController>()!.SceneObject);
            // Destruction takes effect with this frame; the controller going away must then undo
            // the stop that was never released.
            _field.Host.StepFrame();
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void APanelPopsFromNothingToItsSizeOnRealTimeAndCallsBackWhenTheMotionEnds()
    {
        var panel = BuildPanel();
        // With game time at zero, any movement below can come only from real time.
        Time.TimeScale = 0f;
        var completed = 0;

        panel.ActivatePanel(true, () => completed++);
        Assert.True(panel.panelGO.ActiveSelf);
        Assert.True(panel.dimeBG!.ActiveSelf);
        _field.Host.AdvanceRealSecondsPaused(0.15f);
        var mid = panel.panelGO.Transform.LocalScale.X;
        // Halfway the scale is already above 1 and may pass the final 2, so the upper bound leaves
        // room for an overshoot.
        Assert.InRange(mid, 1f, 2.3f);
        Assert.Equal(0, completed);

        // Brings the total to 0.35 seconds, after which the pop has ended, the callback has run
        // once and the scale is exactly the one the panel was built with.
        _field.Host.AdvanceRealSecondsPaused(0.2f);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(2f, 2f, 1f), panel.panelGO.Transform.LocalScale);

        // Hiding has no motion: the callback runs inside the call, before any frame, and body and
        // dimmer are off at once.
        panel.ActivatePanel(false, () => completed++);
        Assert.Equal(2, completed);
        Assert.False(panel.panelGO.ActiveSelf);
        Assert.False(panel.dimeBG.ActiveSelf);
    }

    [Fact]
    public void HidingAPanelDuringItsPopStopsThePopSoItsCallbackNeverComes()
    {
        var panel = BuildPanel();
        var popped = 0;
        panel.ActivatePanel(true, () => popped++);
        _field.Host.AdvanceRealSeconds(0.1f);
        panel.ActivatePanel(false, null);
        // Waits longer than a whole pop takes, so a motion that was still alive would have called
        // back by now.
        _field.Host.AdvanceRealSeconds(0.5f);
        Assert.Equal(0, popped);
    }

    [Fact]
    public void AToastRisesStaysAndGoesOnRealTimeWhileTheGameIsFrozen()
    {
        var (toast, label) = BuildToast();
        var rect = toast.toastMessageGO.GetComponent<RectTransform>()!;
        Time.TimeScale = 0f;

        ActionManager.ShowToastMessage!("Ad is not ready!");
        Assert.Equal("Ad is not ready!", label.Text);
        Assert.True(toast.toastMessageGO.ActiveSelf);
        // By now the body has risen from its built height of 100 to 300 and stays visible. After
        // 1.12 seconds in total it is gone.
        _field.Host.AdvanceRealSecondsPaused(0.52f);
        Assert.Equal(300f, rect.AnchoredPosition.Y, 1);
        Assert.True(toast.toastMessageGO.ActiveSelf);
        _field.Host.AdvanceRealSecondsPaused(0.6f);
        Assert.False(toast.toastMessageGO.ActiveSelf);
    }

    [Fact]
    public void ASecondToastRestartsFromTheStartWithOnlyTheNewText()
    {
        var (toast, label) = BuildToast();
        var rect = toast.toastMessageGO.GetComponent<RectTransform>()!;
        ActionManager.ShowToastMessage!("first");
        // Far enough in for the first toast to have left its start height, which makes the return
        // to 100 below a real check.
        _field.Host.AdvanceRealSeconds(0.7f);

        ActionManager.ShowToastMessage!("second");
        Assert.Equal("second", label.Text);
        Assert.Equal(100f, rect.AnchoredPosition.Y, 1);

        // The first toast's close, due 0.3 s from here, must not cut the second one short.
        _field.Host.AdvanceRealSeconds(0.6f);
        Assert.True(toast.toastMessageGO.ActiveSelf);
        // 1.1 seconds after the second message its own close is due as well, so restarting did not
        // lose it.
        _field.Host.AdvanceRealSeconds(0.5f);
        Assert.False(toast.toastMessageGO.ActiveSelf);
    }

    [Fact]
    public void TheStartUpToastBelongsToTheLastOneMadeAndStaysHalfASecondInPlace()
    {
        // Both toasts are built the same way; the message must reach the one made last and leave
        // the first hidden.
        var (first, _) = BuildSdkToast();
        var (last, label) = BuildSdkToast();
        Time.TimeScale = 0f;

        SDKActions.SDKToastMessage!("Internet connection failed!");
        Assert.False(first.toastMessageGO.ActiveSelf);
        Assert.True(last.toastMessageGO.ActiveSelf);
        Assert.Equal("Internet connection failed!", label.Text);
        _field.Host.AdvanceRealSecondsPaused(0.3f);
        // Restarts the half second. At 0.6 seconds after the first message the toast is still up,
        // because only 0.3 have passed since this one; another 0.3 takes it past its end.
        SDKActions.SDKToastMessage!("again");
        _field.Host.AdvanceRealSecondsPaused(0.3f);
        Assert.True(last.toastMessageGO.ActiveSelf);
        // Unlike the game's toast, this one does not rise: it keeps its built height.
        Assert.Equal(100f, last.toastMessageGO.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        _field.Host.AdvanceRealSecondsPaused(0.3f);
        Assert.False(last.toastMessageGO.ActiveSelf);
        // The delegate is static and outlives the scene, so it is cleared to keep a later test
        // from calling a toast that no longer exists.
        SDKActions.SDKToastMessage = null;
    }

    private (SDKToastMessage Toast, Label Label) BuildSdkToast() => _field.Build(() =>
    {
        var holder = new SceneObject("SdkToast").AddComponent<RectTransform>();
        var toast = holder.SceneObject.AddComponent<SDKToastMessage>();
        var go = new SceneObject("Body", holder.Transform).AddComponent<RectTransform>();
        go.AnchoredPosition = new Vector2(0f, 100f);
        go.SceneObject.SetActive(false);
        toast.toastMessageGO = go.SceneObject;
        toast.toastMessageText = new SceneObject("Text", go.Transform).AddComponent<Label>();
        return (toast, toast.toastMessageText);
    });

    private UIPanelBase BuildPanel() => _field.Build(() =>
    {
        var root = new SceneObject("Panel");
        var panel = root.AddComponent<UIPanelBase>();
        panel.dimeBG = new SceneObject("Dim", root.Transform);
        panel.panelGO = new SceneObject("Body", root.Transform);
        // A scale other than 1 lets the test tell a pop to the panel's own size from a pop to unit
        // size.
        panel.panelGO.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        return panel;
    });

    private (ToastMessage Toast, Label Label) BuildToast() => _field.Build(() =>
    {
        var holder = new SceneObject("Toast").AddComponent<RectTransform>();
        var toast = holder.SceneObject.AddComponent<ToastMessage>();
        var go = new SceneObject("Body", holder.Transform).AddComponent<RectTransform>();
        // The start height that the toast tests measure the rise and the restart against.
        go.AnchoredPosition = new Vector2(0f, 100f);
        go.SceneObject.SetActive(false);
        var label = new SceneObject("Text", go.Transform).AddComponent<Label>();
        toast.toastMessageGO = go.SceneObject;
        toast.toastMessageText = label;
        return (toast, label);
    });
}
