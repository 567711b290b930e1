/*
 * Drives the loaded game scene with simulated clicks and keys and reads the outcome from the
 * scene's singletons. The constructor enters the scene, so a test begins with the screen built on
 * level 1. One test starts the level and then opens and closes a chest panel; the other two open
 * an end panel by key, let it pop and press its button. That button reloads the scene, so the
 * singletons have to be read again afterwards.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Input;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Progress;

/// <summary>The game screen in the real game scene: a chest panel after the start, and the way to the end panels.</summary>
public sealed class GameScreenSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public GameScreenSceneTests()
    {
        _game.EnterGameScene();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AChestPanelAfterTheStartDoesNotBringThePlayButtonBackSoTheLevelStartsOnce()
    {
        var manager = CanvasManager.Instance!;
        Assert.Equal("Lv.1", manager.levelText!.Text);
        Assert.Equal(" 150", manager.moneyText!.Text);
        var starts = 0;
        GameManager.Instance.GameStart += () => starts++;
        var centre = _game.World.Screen.Size / 2f;

        _game.Host.Click(centre);
        // The click has already deactivated the button, so the search has to include inactive
        // objects.
        var play = _game.World.FindFirst<PlayButton>(includeInactive: true)!.SceneObject;
        Assert.False(play.ActiveSelf);
        // Being in this list is what puts the button under the chest panel's hide and restore.
        Assert.Contains(play, manager.effectedGameStop);

        ActionManager.OnGameStopChest!(true);
        _game.Host.StepFrame();
        ActionManager.OnGameStopChest!(false);
        // This hits the spot where the play button was; if closing the panel had shown it again,
        // starts would reach 2.
        _game.Host.Click(centre);

        Assert.False(play.ActiveSelf);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void ShiftWShowsTheWinPanelWithConfettiAndItsNextButtonReloadsWithTheNextLevel()
    {
        _game.Host.KeyDown(Key.LeftShift);
        _game.Host.PressKey(Key.W);
        _game.Host.KeyUp(Key.LeftShift);
        var end = GameEndPanel.Instance!;
        Assert.True(end.panels[(int)PanelType.GameWin].ActiveSelf);
        Assert.False(end.panels[(int)PanelType.GameFail].ActiveSelf);
        Assert.True(CanvasManager.Instance!.confetti!.ActiveSelf);

        // A popped panel grows from zero scale in real time, so the button's rectangle is read
        // after the growth has ended.
        _game.Host.AdvanceRealSeconds(0.4f);
        var next = end.panels[0].GetComponentInChildren<GameEndButtonController>()!;
        Assert.Equal(ButtonType.NextButton, next.type);
        _game.Host.Click(next.GetComponent<RectTransform>()!.ScreenRect.Center);
        _game.Host.StepFrames(3);

        Assert.Equal(2, PrefManager.GetLevel());
        Assert.Equal("Lv.2", CanvasManager.Instance!.levelText!.Text);
        Assert.False(GameEndPanel.Instance!.panels[0].ActiveSelf);
    }

    [Fact]
    public void ShiftLShowsTheFailPanelWhoseRetryButtonReloadsTheSameLevel()
    {
        _game.Host.KeyDown(Key.LeftShift);
        _game.Host.PressKey(Key.L);
        _game.Host.KeyUp(Key.LeftShift);
        var fail = GameEndPanel.Instance!.panels[(int)PanelType.GameFail];
        Assert.True(fail.ActiveSelf);

        _game.Host.AdvanceRealSeconds(0.4f);
        var retry = fail.GetComponentInChildren<GameEndButtonController>()!;
        Assert.Equal(ButtonType.RetryButton, retry.type);
        // A retry leaves the level at 1, so a different panel instance is what proves that the
        // scene was rebuilt.
        var before = GameEndPanel.Instance;
        _game.Host.Click(retry.GetComponent<RectTransform>()!.ScreenRect.Center);
        _game.Host.StepFrames(3);

        Assert.Equal(1, PrefManager.GetLevel());
        Assert.NotSame(before, GameEndPanel.Instance);
        Assert.False(GameEndPanel.Instance!.panels[1].ActiveSelf);
    }
}
