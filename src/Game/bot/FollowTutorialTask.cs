using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>
/// Does what the first-run tutorial asks, as a new player would: once a step's panel shows, slides the start brick
/// to the marked slot, taps the brick button, then merges the two bricks the hand points at.
/// </summary>
public sealed class FollowTutorialTask : IBotTask
{
    public string Name => "tutorial";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var tutor = TutorialManager.Instance;
        var grid = DragDropController.Instance;
        var camera = grid?.cam1;
        if (tutor == null || grid == null || camera == null || grid.selectedObject != null || grid.Slots.Count <= TutorialManager.TargetSlotIndex)
        {
            return null;
        }

        var start = grid.Slots[TutorialManager.StartSlotIndex];
        var target = grid.Slots[TutorialManager.TargetSlotIndex];
        switch (tutor.Step)
        {
            case 1 when tutor.SlideTutorPanel is { ActiveSelf: true } && start.CurrentBrick != null:
            case 3 when tutor.MergeTutorPanel is { ActiveSelf: true } && start.CurrentBrick != null && start.CurrentBrick.Level == target.CurrentBrick?.Level:
                gesture.Drag(GameBot.ScreenPoint(camera, start.Transform.Position), GameBot.ScreenPoint(camera, target.Transform.Position), MergeBricksTask.MoveFrames);
                return tutor.Step == 1 ? "slide the start brick to the marked slot" : "merge the tutorial's bricks";
            case 2 when tutor.BuyBrickTutorPanel is { ActiveSelf: true } && tutor.BuyBrickButton is { } button && button.IsInteractable():
                gesture.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
                return "tap the brick button";
            default:
                return null;
        }
    }
}
