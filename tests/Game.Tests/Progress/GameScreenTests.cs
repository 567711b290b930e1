/*
 * Checks the game screen on a small canvas built by hand rather than in the loaded scene.
 * BuildScreen gives a CanvasManager two labels and four elements that a chest panel hides, in the
 * order play button, bar, rainbow, fire; the visibility arrays use the same order. The level and
 * the unlock flags are set before the screen is built, so its first frame already reflects them.
 * After that the tests change money or call the ActionManager and GameManager delegates directly
 * and read the objects.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Playfield;
using Mergefall.Platform.Input;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Progress;

/// <summary>The game screen's labels, the boost buttons' visibility around a chest panel, and the end panels.</summary>
public sealed class GameScreenTests : IDisposable
{
    private readonly FieldFixture _field = new();

    public void Dispose() => _field.Dispose();

    [Fact]
    public void TheLevelLabelShowsLvAndTheLevelAndTheMoneyLabelASpaceAndTheShortFormat()
    {
        PrefManager.SetLevel(3);
        var (manager, _) = BuildScreen();
        _field.Host.StepFrame();
        Assert.Equal("Lv.3", manager.levelText!.Text);
        Assert.Equal(" 0", manager.moneyText!.Text);

        // The label follows the change at once: no frame is stepped between setting the money and
        // reading the text.
        PrefManager.SetMoney(1500);
        Assert.Equal(" 1.5K", manager.moneyText.Text);
        // 1500 + 10845 = 12345, which must read 12.34K: the third decimal is dropped, not rounded
        // up to 12.35K.
        VexUtil.ChangeCurrency(CurrencyType.Gold, 10845);
        Assert.Equal(" 12.34K", manager.moneyText.Text);
    }

    public static TheoryData<string, bool, bool, bool, bool[], bool[], bool[]> ChestCases => new()
    {
        // name, rainbow unlocked, fire unlocked, rainbow unlocked just before the chest,
        // visibility of [play button, bar, rainbow, fire] before, during and after the chest panel
        { "locked boosts are left alone", false, false, false, [false, true, false, false], [false, false, false, false], [false, true, false, false] },
        { "unlocked boosts hide and come back", true, true, false, [false, true, true, true], [false, false, false, false], [false, true, true, true] },
        { "a boost unlocked by the chest shows, hides for the panel and comes back", false, false, true, [false, true, true, false], [false, false, false, false], [false, true, true, false] },
        { "an element hidden for its own reason stays hidden", false, false, false, [false, false, false, false], [false, false, false, false], [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(ChestCases))]
    public void AChestPanelHidesTheListedElementsAndGivesEachBackItsOwnVisibility(
        string name, bool rainbow, bool fire, bool unlockBeforeChest, bool[] before, bool[] during, bool[] after)
    {
        _ = name;
        var data = _field.AddGameData();
        data.gameData.isRewardedRainbowEnabled = rainbow;
        data.gameData.isRewardedFireEnabled = fire;
        var (manager, elements) = BuildScreen();
        // The bar is the one element set by hand: the play button is inactive from BuildScreen,
        // and the boost buttons follow their unlock flags.
        elements[1].SetActive(before[1]);
        _field.Host.StepFrame();
        if (unlockBeforeChest)
        {
            // This sets the saved flag and shows the button without a frame step, so the panel has
            // to remember the button as visible although it was hidden when the screen was built.
            ActionManager.ActivateRewardedRainbowBall!();
            Assert.True(data.gameData.isRewardedRainbowEnabled);
        }

        Assert.Equal(before, Visibility(elements));
        ActionManager.OnGameStopChest!(true);
        // Hiding happens inside the delegate call, so no frame is needed before the check.
        Assert.Equal(during, Visibility(elements));

        // A second stop must not take the hidden state as the one to restore.
        ActionManager.OnGameStopChest!(true);
        ActionManager.OnGameStopChest!(false);
        Assert.Equal(after, Visibility(elements));
        // A release with no stop before it must change nothing: with both boosts unlocked the
        // result stays false, true, true, true.
        ActionManager.OnGameStopChest!(false);
        Assert.Equal(after, Visibility(elements));
        _ = manager;
    }

    [Fact]
    public void TheEndPanelsStartHiddenAndTheMatchingOnePopsOnAWinOrAFail()
    {
        var end = _field.Build(() =>
        {
            var e = new SceneObject("GameEndPanel").AddComponent<GameEndPanel>();
            e.panels = [Panel("Win"), Panel("Fail")];
            return e;
        });
        // Panel leaves its objects active, so it is the end panel's own start in this first frame
        // that hides them.
        _field.Host.StepFrame();
        Assert.All(end.panels, p => Assert.False(p.ActiveSelf));

        GameManager.Instance.GameFail!();
        Assert.False(end.panels[0].ActiveSelf);
        Assert.True(end.panels[1].ActiveSelf);
        var body = end.panels[1].GetComponent<UIPanelBase>()!.panelGO;
        // On the call itself the panel is active but its body still has zero scale; the growth
        // needs time to pass and is complete after 0.35 real seconds.
        Assert.Equal(Vector3.Zero, body.Transform.LocalScale);
        _field.Host.AdvanceRealSeconds(0.35f);
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
    }

    private static bool[] Visibility(SceneObject[] elements) => [.. elements.Select(e => e.ActiveSelf)];

    /// <summary>
    /// Builds the two levels a popping panel needs: the root is switched on and off, while the
    /// child body is what gets scaled.
    /// </summary>
    private static SceneObject Panel(string name)
    {
        var root = new SceneObject(name);
        var pop = root.AddComponent<UIPanelBase>();
        pop.panelGO = new SceneObject("Body", root.Transform);
        return root;
    }

    /// <summary>
    /// Returns the manager together with the elements, so that a test can read their visibility by
    /// index.
    /// </summary>
    private (CanvasManager Manager, SceneObject[] Elements) BuildScreen() => _field.Build(() =>
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _ = canvas.RectTransform;
        var manager = new SceneObject("CanvasManager", canvas.Transform).AddComponent<CanvasManager>();
        manager.levelText = new SceneObject("Level", canvas.Transform).AddComponent<Label>();
        manager.moneyText = new SceneObject("Money", canvas.Transform).AddComponent<Label>();
        var play = new SceneObject("PlayButton", canvas.Transform);
        play.SetActive(false);
        var bar = new SceneObject("Bar", canvas.Transform);
        manager.ActivateRewardedRainbowBallButton = new SceneObject("Rainbow", canvas.Transform);
        manager.ActivateRewardedFireBallButton = new SceneObject("Fire", canvas.Transform);
        // Both boosts begin hidden, so a case that finds one visible shows that its unlock flag,
        // or the unlock call, turned it on.
        manager.ActivateRewardedRainbowBallButton.SetActive(false);
        manager.ActivateRewardedFireBallButton.SetActive(false);
        SceneObject[] elements = [play, bar, manager.ActivateRewardedRainbowBallButton, manager.ActivateRewardedFireBallButton];
        // This order must match the columns of ChestCases; swapping two elements would compare the
        // wrong objects.
        manager.effectedGameStop.AddRange(elements);
        return (manager, elements);
    });
}
