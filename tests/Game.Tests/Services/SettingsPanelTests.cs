/*
 * Tests VexlonSettingsPanel and its rows as the real game scene builds them. Opening the panel
 * adds one stop request to TimeScaleController, and closing, hiding or restarting must give it
 * back, so many tests compare the counter with Time.TimeScale. Rows write through PrefManager, and
 * the tests check both the stored value and what the row shows. Tests of start-up behaviour set
 * their input first and then restart the level, since a new scene has to pick it up.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.UI;
using Time = Mergefall.Platform.Timing.Time;

namespace Mergefall.Game.Tests.Services;

/// <summary>The game scene's settings panel, as the scene builds it.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly LogLines _log = new();

    public SettingsPanelTests()
    {
        VexRemoteConfig.Instance.variables.Clear();
        _game.EnterGameScene();
    }

    public void Dispose()
    {
        // The haptics switch is static and some tests turn it off, so it is put back on for the
        // tests that follow.
        Haptics.HapticsEnabled = true;
        VexRemoteConfig.Instance.variables.Clear();
        _log.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the scene and a kept reference would point
    /// to the old panel.
    /// </summary>
    private VexlonSettingsPanel Panel => _game.World.FindFirst<VexlonSettingsPanel>()!;

    private int OpenStops => _game.World.FindFirst<TimeScaleController>()!.stopRequestCount;

    /// <summary>
    /// Includes inactive rows, so it also works while the panel is closed. Single makes a missing
    /// or doubled row fail the test.
    /// </summary>
    private SettingsPanelButton Row(SettingButtonType type) =>
        _game.World.FindAll<SettingsPanelButton>(includeInactive: true).Single(r => r.buttonType == type);

    /// <summary>
    /// The limit of 0.05 belongs to the "off" side: 0.05 is stored as 0 and switches the channel
    /// off, while 0.06 is stored unchanged and leaves it on.
    /// </summary>
    [Theory]
    [InlineData("sound at the limit", SettingButtonType.SoundFX, 0.05f, 0f, false)]
    [InlineData("sound just above", SettingButtonType.SoundFX, 0.06f, 0.06f, true)]
    [InlineData("sound at zero", SettingButtonType.SoundFX, 0f, 0f, false)]
    [InlineData("music at the limit", SettingButtonType.Music, 0.05f, 0f, false)]
    [InlineData("music in the middle", SettingButtonType.Music, 0.6f, 0.6f, true)]
    public void ASliderAtOrBelowTheLimitStoresZeroAndSwitchesOff(string @case, SettingButtonType type, float moved, float stored, bool on)
    {
        Assert.NotNull(@case);
        Panel.ActivatePanel(true);
        _game.Host.StepFrame();
        var row = Row(type);
        // The slider starts at the stored default of 1, so every moved value in the cases is a
        // real change.
        Assert.Equal(1f, row.slider!.Value);

        // Setting the value stands in for a drag: the row reacts to it by storing the volume and
        // the on/off state.
        row.slider.Value = moved;

        var (volume, state) = type == SettingButtonType.SoundFX
            ? (PrefManager.GetSoundFXVolume(), PrefManager.IsSoundFXActive())
            : (PrefManager.GetMusicVolume(), PrefManager.IsMusicActive());
        Assert.Equal((stored, on), (volume, state));
        Assert.Equal(on, row.activeState);
    }

    [Fact]
    public void OpeningTwiceHoldsOneStopAndClosingTwiceReleasesIt()
    {
        Panel.ActivatePanel(true);
        Panel.ActivatePanel(true);
        // Two openings count as one stop. A second one would stay behind after closing and keep
        // the game frozen.
        Assert.Equal((1, 0f), (OpenStops, Time.TimeScale));
        Assert.True(Panel.panelTR!.ActiveSelf);

        Panel.ActivatePanel(false);
        Panel.ActivatePanel(false);
        Assert.Equal((0, 1f), (OpenStops, Time.TimeScale));
        Assert.False(Panel.closeButtonPanel!.ActiveSelf);
    }

    [Fact]
    public void RestartWithThePanelOpenGivesTheStopBackAndTheNewSceneRuns()
    {
        Panel.ActivatePanel(true);
        _game.Host.StepFrame();

        // Restarts without closing first, so the restart itself has to give back the open panel's
        // stop.
        Panel.RestartGame();
        _game.Host.StepFrames(3);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Panel.isActive);
        // A stop still held when the scene goes would show up in the log, even if the time scale
        // looked right.
        Assert.DoesNotContain(_log, l => l.Contains("open stop", StringComparison.Ordinal));
    }

    [Fact]
    public void APanelHiddenWhileOpenGivesItsStopBack()
    {
        Panel.ActivatePanel(true);
        // Switches the object off directly instead of calling ActivatePanel(false), so the stop
        // has to be released by the panel's own disabling.
        Panel.SceneObject.SetActive(false);
        Assert.Equal((0, 1f), (OpenStops, Time.TimeScale));
    }

    [Theory]
    [InlineData(SettingButtonType.Vibration, true)]
    [InlineData(SettingButtonType.PushNotification, false)]
    public void ASwitchSlidesWhileTheGameIsFrozenAndStoresTheFlippedFlag(SettingButtonType type, bool onBefore)
    {
        Panel.ActivatePanel(true);
        // Real time, because the open panel holds the time scale at 0 and game time would not
        // move.
        _game.Host.AdvanceRealSeconds(0.4f);
        var toggle = Row(type).SceneObject.GetComponentInChildren<VexlonToggleButton>()!;
        var handle = toggle.toggleHandleRect!;
        Assert.Equal(onBefore ? ToggleState.Active : ToggleState.Inactive, toggle.toggleState);
        var before = handle.AnchoredPosition.X;

        // Clicks at a screen position, so the switch is reached through the input path and not by
        // calling its handler.
        _game.Host.Click(ScreenCentreOf(toggle.SceneObject));
        _game.Host.AdvanceRealSeconds(0.3f);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(!onBefore, VexUtil.IsActive(type));
        Assert.Equal(onBefore ? ToggleState.Inactive : ToggleState.Active, toggle.toggleState);
        // The handle's two rest positions mirror each other around zero, so a finished slide ends
        // at the negative of where it began, within 0.01.
        Assert.Equal(-before, handle.AnchoredPosition.X, 0.01f);
        if (type == SettingButtonType.Vibration)
        {
            // Vibration starts on in this test, so flipping it must also turn the platform's
            // haptics off at once.
            Assert.False(Haptics.HapticsEnabled);
        }
    }

    [Fact]
    public void VibrationStoredAsTwoTurnsHapticsOnShowsOffAndTheSwitchStoresOne()
    {
        PrefManager.SetVibration(2);
        // Turned off first, so finding it on after the restart proves that the scene's start-up
        // did it.
        Haptics.HapticsEnabled = false;
        GameManager.Instance.RestartLevel();
        _game.Host.StepFrames(3);

        Assert.True(Haptics.HapticsEnabled);
        Panel.ActivatePanel(true);
        _game.Host.StepFrame();
        // The two readers treat 2 differently: start-up lets haptics run, but the row shows "on"
        // only for exactly 1. The button then goes by the shown state, so it switches from off to
        // on and stores 1.
        Assert.False(Row(SettingButtonType.Vibration).activeState);
        Panel.VibrationButton();
        Assert.Equal(1, PrefManager.GetVibration());
    }

    [Theory]
    [InlineData("no link", "", null, "Try again later")]
    [InlineData("a link", "https://store.example/mergefall", "https://store.example/mergefall", null)]
    public void TheRateLinkOpensTheStorePageOrShowsTheToast(string @case, string link, string? opened, string? toast)
    {
        Assert.NotNull(@case);
        // Set before the restart, so the new scene starts with this link; an empty one means there
        // is no page to open.
        VexRemoteConfig.Instance.variables[RemoteManager.RATE_US_LINK_DRD] = link;
        GameManager.Instance.RestartLevel();
        _game.Host.StepFrames(2);
        string? openedUrl = null;
        string? shown = null;
        // Records the address and returns true, telling the caller it was opened, so no browser
        // starts during the test.
        _game.World.GetSystem<ApplicationState>().UrlHandler = url => (openedUrl = url) != null;
        ActionManager.ShowToastMessage += m => shown = m;

        Panel.RateUsButton();

        // Compares both results together: a link must open without a toast, and an empty link must
        // show the toast without opening anything.
        Assert.Equal((opened, toast), (openedUrl, shown));
    }

    [Fact]
    public void TheLabelsComeFromTheActiveLanguage()
    {
        // The language is chosen before the restart, so the labels of the new scene are filled in
        // German.
        _game.World.GetSystem<ApplicationState>().SystemLanguage = SystemLanguage.German;
        GameManager.Instance.RestartLevel();
        _game.Host.StepFrames(2);
        Panel.ActivatePanel(true);
        _game.Host.StepFrame();

        // Includes inactive labels, then keeps those below the settings panel, so texts from other
        // screens can't satisfy the check.
        var texts = _game.World.FindAll<Label>(includeInactive: true)
            .Where(l => l.SceneObject.GetComponentInParent<VexlonSettingsPanel>() != null)
            .Select(l => l.Text)
            .ToHashSet();
        // The first set must be contained in the second, so extra labels are allowed. "AN" and
        // "AUS" can both appear because push notifications are off by default while the other
        // settings are on.
        Assert.Superset(new HashSet<string> { "TON", "MUSIK", "VIBRATION", "BENACHRICHTIGUNGEN", "NEUSTART", "BEWERTEN", "AN", "AUS" }, texts);
    }

    /// <summary>
    /// Gives the point to click from the rectangle's corner and size: X 100 with width 40 gives
    /// 120.
    /// </summary>
    private static System.Numerics.Vector2 ScreenCentreOf(SceneObject obj)
    {
        var r = obj.GetComponent<RectTransform>()!.ScreenRect;
        return new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }
}
