using System.Numerics;
using Mergefall.Game.Bot;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform;

namespace Mergefall.Bench;

/// <summary>Puts the real game scene into steady play: a filled grid, the game started, and the wanted number of balls.</summary>
internal static class PlayfieldScene
{
    /// <summary>
    /// Fills the grid once it is built and the play button shows, as a returning player's save would, and marks the
    /// tutorial as played, so that play starts without it; false until then.
    /// </summary>
    public static bool FillGridWhenReady(World world)
    {
        if (world.FindFirst<GridCreator>() is not { slots.Count: > 0 } || world.FindFirst<PlayButton>() is not { IsActiveAndEnabled: true })
        {
            return false;
        }

        GameDataController.Instance!.TutorialPlayed();
        FillGrid(world);
        return true;
    }

    /// <summary>
    /// What the player does while the measured play goes on: takes a chest's reward once it has opened, closes a
    /// finished advertisement and the review prompt. Without it a chest's panel would stay over the field (and hold
    /// the game's time) for the rest of the run.
    /// </summary>
    public static void PlayOn(GameBot bot)
    {
        bot.Tasks.Clear();
        bot.Tasks.Add(new WatchAdTask());
        bot.Tasks.Add(new DismissReviewTask());
        bot.Tasks.Add(new TakeChestRewardTask());
    }

    /// <summary>Bricks in every other usable slot (levels 1 to 4), as a saved grid would hold.</summary>
    public static void FillGrid(World world)
    {
        var grid = world.FindFirst<GridCreator>() ?? throw new InvalidOperationException("No grid in the scene.");
        var level = world.FindFirst<LevelController>()!;
        var floor = level.FloorBorder!.Transform.Position.Y;
        var k = 0;
        foreach (var slot in grid.slots)
        {
            if (slot.Transform.Position.Y <= floor + 1f || !slot.IsSlotEmpty() || k++ % 2 != 0)
            {
                continue;
            }

            var brick = ActionManager.GetItemFromPool!(level.brickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
            brick.FloorBorder = level.FloorBorder;
            brick.SetLevel(1 + (k % 4));
            slot.SetBrick(brick);
        }
    }

    /// <summary>Starts the game (the play button's event) and brings the field to <paramref name="balls"/> balls through the real spawn path.</summary>
    public static BallManager StartWithBalls(World world, int balls, Action step)
    {
        GameManager.Instance.GameStart?.Invoke();
        var manager = world.FindFirst<BallManager>()!;
        for (var i = 0; i < 30 && manager.ballList.Count == 0; i++)
        {
            step();
        }

        while (manager.ballList.Count < balls)
        {
            manager.AddNewBall();

            // A frame between spawns lets each ball clear the spawn point before the next one appears.
            if (manager.ballList.Count % 4 == 0)
            {
                step();
            }
        }

        return manager;
    }
}
