/*
 * Tests SettingPanelController on a few hand-made objects instead of the full scene. The root is
 * built inactive, the controller's fields are filled in, and each test then activates the root to
 * run the enabling code. The tests cover what has to survive repeated enabling and closing: one
 * click listener on the background, one stop request in the shared time-scale counter, and a
 * master volume that follows the stored sound flag.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;
using Time = Mergefall.Platform.Timing.Time;

namespace Mergefall.Game.Tests.Services;

/// <summary>The game's own settings panel, on a small hand-built panel.</summary>
public sealed class SettingPanelControllerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SettingPanelController _panel;
    private readonly Button _background;
    private readonly SceneObject _menu;

    public SettingPanelControllerTests()
    {
        var root = new SceneObject("Settings");
        // Inactive before the controller is added, so its enabling code doesn't run until the
        // fields below are set.
        root.SetActive(false);
        _menu = new SceneObject("Menu", root.Transform);
        _background = new SceneObject("Background", root.Transform).AddComponent<Button>();
        _panel = root.AddComponent<SettingPanelController>();
        _panel.settingMenuPanel = _menu;
        // Both panel fields point to the same object, so _menu shows the result whichever of them
        // the controller switches.
        _panel.settingPanel = _menu;
        _panel.settingBackGround = _background;
        _panel.soundText = new SceneObject("SoundText", root.Transform).AddComponent<Label>();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheBackgroundCloseIsConnectedOnceHoweverOftenThePanelIsEnabled()
    {
        for (var i = 0; i < 3; i++)
        {
            _panel.SceneObject.SetActive(true);
            _panel.SceneObject.SetActive(false);
        }

        // The fourth enabling. Adding a listener each time without a check would give a count of
        // 4, and one click would close the panel four times.
        _panel.SceneObject.SetActive(true);
        Assert.Equal(1, _background.OnClick.ListenerCount);
        _background.OnClick.Invoke();
        Assert.False(_menu.ActiveSelf);
    }

    [Fact]
    public void ThePanelFreezesThroughTheCounterSoItsCloseLeavesAnotherOverlaysStopInPlace()
    {
        // Must exist before the panel opens, because it answers the ChangeTimeScaleStatus calls
        // made below.
        new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();
        _panel.SceneObject.SetActive(true);
        _panel.ActivateSettingPanel();

        // An advertisement stops the game while the panel is open, and is still up when the panel closes.
        ActionManager.ChangeTimeScaleStatus!(true);
        _panel.ClosePopUpButton();
        // Panel and advertisement make two stops, and the first close leaves one. This second
        // close must not release the advertisement's, or the game would run behind it.
        _panel.ClosePopUpButton();
        Assert.Equal(0f, Time.TimeScale);

        ActionManager.ChangeTimeScaleStatus!(false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheSoundButtonReachesTheMasterVolumeOnlyAtTheNextEnabling()
    {
        _panel.SceneObject.SetActive(true);
        _panel.ActivateSettingPanel();
        Assert.Equal(1f, AudioListener.Volume);

        _panel.SoundButton();
        Assert.Equal(0, PrefManager.GetSound());
        Assert.Equal(SettingPanelController.OFF_TEXT, _panel.soundText!.Text);
        // The button changes the stored flag and the text at once, but the master volume stays at
        // 1 until the panel is enabled again, when the stored flag is applied.
        Assert.Equal(1f, AudioListener.Volume);

        _panel.SceneObject.SetActive(false);
        _panel.SceneObject.SetActive(true);
        Assert.Equal(0f, AudioListener.Volume);
    }
}
