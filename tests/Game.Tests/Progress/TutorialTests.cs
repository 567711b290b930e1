/*
 * Walks the first-run tutorial in the loaded game scene: slide a brick, buy one, merge the two.
 * The constructor registers the game, loads scene 0 and runs the online start-up, in that order;
 * StartGame then lets the grid appear and raises GameStart. Tests move bricks with Drag and buy
 * through BrickButton, and follow progress through TutorialManager.Step, which goes from 0 while
 * waiting for the grid to 3 for the merge. When the tutorial ends or is skipped, its Instance
 * becomes null, so a test that needs it later keeps its own reference.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Progress;

/// <summary>The first-run tutorial in the real game scene, from a fresh install on level 1.</summary>
public sealed class TutorialTests : IDisposable
{
    private const int Start = TutorialManager.StartSlotIndex;
    private const int Target = TutorialManager.TargetSlotIndex;

    private readonly GameFixture _game = new();
    private readonly LogLines _log = new();

    public TutorialTests()
    {
        GameSetup.Register(_game.World);
        _game.World.Scenes.LoadSceneNow(0);
        OnlineServices.RunStartUp(_game.Host);
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    private static List<Slot> Slots => DragDropController.Instance!.Slots;

    /// <summary>
    /// Valid just while the tutorial exists; once it has ended, this returns null in spite of the
    /// non-null type.
    /// </summary>
    private static TutorialManager Tutor => TutorialManager.Instance!;

    private void StartGame()
    {
        // The grid is not there in the first frame, so these frames let it be built before the
        // start is raised.
        _game.Host.StepFrames(12);
        GameManager.Instance.GameStart!();
        _game.Host.StepFrame();
    }

    /// <summary>
    /// Stands in for a pointer drag by taking the brick out and calling the target slot's drop
    /// handler. The source slot must hold a brick, and the frame step lets the tutorial react to
    /// the drop.
    /// </summary>
    private void Drag(int from, int to)
    {
        var brick = Slots[from].GetAndRemoveBrick()!;
        Slots[to].OnSlotOnDrop(brick);
        _game.Host.StepFrame();
    }

    /// <summary>
    /// Finds the button by upgrade type, so the order of the buttons in the scene does not matter.
    /// </summary>
    private UpgradeButton BrickButton =>
        _game.World.FindFirst<UpgradeSystemController>()!.buttons.First(b => b.upgradeButtonData.upgradeType == UpgradeType.BuyBrick);

    private int BricksOnGrid => Slots.Count(s => s.PeekBrick() != null);

    /// <summary>Steps 1 and 2 done: the start brick slid to the target and the focus shows.</summary>
    private void SlideTheStartBrick()
    {
        // The slide panel appears after one second, and a drop before that does not count, so the
        // wait runs just past it.
        _game.Host.AdvanceGameSeconds(1.1f);
        Drag(Start, Target);
        // The buying focus follows two seconds after the drop; 2.1 gets past that.
        _game.Host.AdvanceGameSeconds(2.1f);
    }

    [Fact]
    public void A_new_player_is_led_through_sliding_buying_and_merging_and_the_tutorial_ends_for_good()
    {
        StartGame();
        var tutor = Tutor;
        Assert.Equal(1, tutor.Step);
        Assert.True(GameDataController.Instance!.gameData.isTutorialPlayed);
        Assert.NotNull(Slots[Start].PeekBrick());
        // The flag is true on a slot closed to touches, so the indices where it is false must be
        // exactly the start and the target.
        Assert.Equal([Start, Target], Enumerable.Range(0, Slots.Count).Where(i => !Slots[i].tutorUsedFalse));
        Assert.True(tutor.SlideHand!.ActiveSelf);
        Assert.False(tutor.BuyBallButton!.Interactable || tutor.BuyBrickButton!.Interactable || tutor.BuyLevelButton!.Interactable);

        // A drop within the first second, before the panel shows, does not end the step.
        Assert.False(tutor.SlideTutorPanel!.ActiveSelf);
        ActionManager.OnSlotDropAct!();
        Assert.Equal(1, tutor.Step);

        _game.Host.AdvanceGameSeconds(1.1f);
        Assert.True(tutor.SlideTutorPanel.ActiveSelf);
        Drag(Start, Target);
        Assert.Equal(2, tutor.Step);
        // Finishing the slide opens the whole grid again, not just the two tutorial slots.
        Assert.All(Slots, s => Assert.False(s.tutorUsedFalse));
        Assert.False(tutor.SlideTutorPanel.ActiveSelf);

        // A second drop in step 2 does not start it again.
        Drag(Target, Start);
        Drag(Start, Target);
        _game.Host.AdvanceGameSeconds(2.1f);
        Assert.True(tutor.TutorFocusPanel!.ActiveSelf && tutor.TutorFocusMask!.ActiveSelf && tutor.BuyHand!.ActiveSelf && tutor.BuyBrickTutorPanel!.ActiveSelf);
        Assert.True(tutor.BuyBrickButton!.Interactable);
        // The buttons unlock one at a time: in step 2 the brick button works while the ball and
        // level buttons stay locked.
        Assert.False(tutor.BuyBallButton.Interactable || tutor.BuyLevelButton.Interactable);

        // The first brick costs no more than the first-run money, and lands in slot 8 though other slots are empty.
        Assert.InRange(BrickButton.GetPrice(), 1, PrefManager.GetMoney());
        BrickButton.OnButtonClick();
        _game.Host.StepFrame();
        Assert.Equal(3, tutor.Step);
        Assert.NotNull(Slots[Start].PeekBrick());
        Assert.True(tutor.MergeHand!.ActiveSelf && tutor.MergeText!.ActiveSelf && tutor.MergeTutorPanel!.ActiveSelf);
        Assert.False(tutor.TutorFocusPanel.ActiveSelf || tutor.BuyHand.ActiveSelf);

        // Dropping the bought brick on the first one merges two level 1 bricks into one of level
        // 2, which ends the tutorial and unlocks the button.
        Drag(Start, Target);
        _game.Host.StepFrame();
        Assert.Null(TutorialManager.Instance);
        Assert.False(DragDropController.Instance!.isTutorActive);
        Assert.Equal(2, Slots[Target].PeekBrick()!.Level);
        Assert.True(BrickButton.button!.Interactable);
    }

    [Fact]
    public void Money_earned_late_in_a_frame_does_not_unlock_the_buttons_for_the_frame_drawn()
    {
        StartGame();
        var tutor = Tutor;

        // A scheduled call runs after every Update; the buttons refresh their state on the money change it makes.
        tutor.Invoke(() => PrefManager.ChangeMoney(1000), 0f);
        _game.Host.StepFrame();

        Assert.False(tutor.BuyBallButton!.Interactable || tutor.BuyBrickButton!.Interactable || tutor.BuyLevelButton!.Interactable);
    }

    [Fact]
    public void A_returning_player_gets_no_tutorial_and_every_slot_takes_touches()
    {
        _game.Host.StepFrames(12);
        // Has to be set before GameStart, since that is when the tutorial decides whether to run.
        GameDataController.Instance!.gameData.isTutorialPlayed = true;
        var destroyed = 0;
        ActionManager.TutorDestroyed += () => destroyed++;
        GameManager.Instance.GameStart!();
        _game.Host.StepFrames(2);
        Assert.Null(TutorialManager.Instance);
        // The end is announced even though no step was played, and once only, so listeners waiting
        // for it are not left hanging.
        Assert.Equal(1, destroyed);
        Assert.All(Slots, s => Assert.False(s.tutorUsedFalse));
        Assert.False(DragDropController.Instance!.isTutorActive);
    }

    [Fact]
    public void A_bought_brick_does_not_overwrite_a_brick_dragged_back_to_slot_8()
    {
        StartGame();
        SlideTheStartBrick();
        // Fills the slot where a bought brick would normally land; the step stays at 2 because
        // this drop is not a purchase.
        Drag(Target, Start);
        Assert.Equal(2, Tutor.Step);
        BrickButton.OnButtonClick();
        _game.Host.StepFrame();
        // Two bricks mean that the new one went to another slot; an overwrite would leave one.
        Assert.Equal(2, BricksOnGrid);
    }

    [Fact]
    public void Play_pressed_before_the_grid_exists_starts_the_tutorial_once_it_is_built()
    {
        _game.Host.StepFrame();
        Assert.Empty(Slots);
        GameManager.Instance.GameStart!();
        _game.Host.StepFrame();
        // Step 0 is the waiting state: the start has been received, but there is no slot yet to
        // put the brick in.
        Assert.Equal(0, Tutor.Step);
        _game.Host.AdvanceGameSeconds(0.3f);
        Assert.NotEmpty(Slots);
        Assert.Equal(1, Tutor.Step);
    }

    [Fact]
    public void A_grid_without_the_target_slot_skips_the_tutorial_with_a_log_line()
    {
        _game.Host.StepFrames(12);
        // Take(Target) keeps indices 0 to Target - 1, so the target is the first index missing
        // from the grid.
        DragDropController.Instance!.Slots = Slots.Take(Target).ToList();
        GameManager.Instance.GameStart!();
        _game.Host.StepFrames(2);
        Assert.Null(TutorialManager.Instance);
        // Skipping does not count as having played, so the saved flag stays false.
        Assert.False(GameDataController.Instance!.gameData.isTutorialPlayed);
        Assert.Contains(_log, l => l.Contains("skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fail_panel_hides_the_hands_and_texts_while_it_shows()
    {
        StartGame();
        SlideTheStartBrick();
        var tutor = Tutor;
        // Makes sure that the hand and the text were showing, or the checks after the fail would
        // prove nothing.
        Assert.True(tutor.BuyHand!.ActiveSelf && tutor.AddBrickText!.ActiveSelf);
        GameManager.Instance.GameFail!();
        _game.Host.StepFrames(2);
        Assert.True(tutor.FailScreen!.ActiveInHierarchy);
        Assert.False(tutor.BuyHand.ActiveSelf || tutor.AddBrickText.ActiveSelf || tutor.MergeHand!.ActiveSelf || tutor.MergeText!.ActiveSelf);
        // The fail hides hands and texts but leaves the step's panel active.
        Assert.True(tutor.BuyBrickTutorPanel!.ActiveSelf);
    }
}
