using System.Numerics;
using Mergefall.Game.Bot;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The bot in the real game: start-up, the game scene, its play button, camera and grid.</summary>
public sealed class GameBotSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public GameBotSceneTests()
    {
        PrefManager.SetLevel(1);
        _game.LoadStartUpScene();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheBotTapsPlayAndMergesTheGridsBricksThroughThePointer()
    {
        _game.RunStartUp();
        _game.Host.AdvanceGameSeconds(0.3f);
        var grid = DragDropController.Instance!;
        var start = grid.Slots[DragDropController.TutorSlotIndex].CurrentBrick;
        Assert.Equal(1, start!.Level);

        // Three more level-1 bricks in the highest free slots: with the start brick, four make one level 3.
        for (var i = 0; i < 3; i++)
        {
            var brick = ActionManager.GetItemFromPool!(grid.BrickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
            brick.FloorBorder = grid.FloorBorder;
            grid.FindEmptySlot()!.SetBrick(brick);
        }

        // Only the merging is counted here; buying would add bricks of its own.
        var bot = new GameBot(_game.World);
        bot.Tasks.RemoveAll(t => t is BuyUpgradeTask);
        for (var frame = 0; frame < 240; frame++)
        {
            bot.BeforeFrame();
            _game.Host.StepFrame();
        }

        Assert.True(GameManager.Instance.ExecuteGame);
        Assert.False(_game.World.FindFirst<PlayButton>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.Equal(1, bot.Done["play"]);
        Assert.Equal(3, bot.Done["merge"]);
        var left = grid.Slots.Where(s => s.CurrentBrick != null).Select(s => s.CurrentBrick!.Level);
        Assert.Equal([3], left);
        Assert.Equal(3, ActionManager.GameData!().MapData.SlotDatas.Sum(s => s.CurrentBrickLevel));
    }
}
