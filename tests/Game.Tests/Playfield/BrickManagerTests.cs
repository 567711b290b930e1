/*
 * Buys bricks through the static ActionManager delegates and checks the grid, the saved map data,
 * the log and the answer to the maximum question. Each test gets a newly built grid from the
 * constructor, because xUnit makes a new instance for each test. BuyBrick is the single way in, so
 * placement is judged by its effect on the slots and not by calls on a manager.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>Bought bricks: where they go, and the brick upgrade's maximum.</summary>
public sealed class BrickManagerTests : IDisposable
{
    private readonly GridFixture _f = new(storedLevel: 2);
    private readonly LogLines _log = new();

    public BrickManagerTests() => _f.Build();

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    private static void BuyBrick() => ActionManager.Upgrade!(UpgradeType.BuyBrick, 0);

    [Fact]
    public void NewBricksFillTheFreeSlotsFromTheLastInGridOrder()
    {
        var last = _f.Slots.Count - 1;
        // The occupied slot sits in the path of the second purchase: the first brick takes slot
        // last, the second must skip last - 1 and land in last - 2.
        _f.Place(last - 1, 5);

        BuyBrick();
        BuyBrick();

        Assert.Equal(1, _f.Slots[last].CurrentBrick!.Level);
        Assert.Equal(5, _f.Slots[last - 1].CurrentBrick!.Level);
        Assert.Equal(1, _f.Slots[last - 2].CurrentBrick!.Level);
        Assert.Equal(3, _f.Levels().Count(l => l > 0));
        Assert.Equal(2, _f.SlotUpdates);
        Assert.Equal(1, _f.Data.gameData.MapData.SlotDatas[last - 2].CurrentBrickLevel);
        Assert.Equal(["slotList True 0", "slotList True 0"], _log.Where(l => l.StartsWith("slotList", StringComparison.Ordinal)));

        // The brick grows in from nothing to its resting size.
        var fresh = _f.Slots[last - 2].CurrentBrick!;
        _f.Host.StepFrame();
        // One frame into the growth the scale must still be far below the resting 0.3, so a brick
        // that appears at full size fails here.
        Assert.True(fresh.Transform.LocalScale.X < 0.05f);
        _f.Host.AdvanceGameSeconds(0.35f);
        Assert.Equal(0.3f, fresh.Transform.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void WhileTheTutorialRunsABoughtBrickGoesToSlotEight()
    {
        // Must be set before buying; without the flag the brick would go to the last free slot.
        _f.Drag.isTutorActive = true;
        BuyBrick();
        Assert.Equal(1, _f.Slots[8].CurrentBrick!.Level);
        Assert.Single(_f.Levels(), l => l > 0);
    }

    [Fact]
    public void AFullGridTakesNoBrickAndMarksOnlyTheBrickUpgradeAsMax()
    {
        // Asked once while slots are free, so the later true answer can only come from the grid
        // having filled up.
        Assert.False(ActionManager.IsUpgradeMax!(UpgradeType.BuyBrick));
        for (var i = 0; i < _f.Slots.Count; i++)
        {
            _f.Place(i, 2);
        }

        BuyBrick();

        Assert.Equal(0, _f.SlotUpdates);
        Assert.All(_f.Levels(), l => Assert.Equal(2, l));
        Assert.Contains("slotList False 0", _log);
        Assert.True(ActionManager.IsUpgradeMax!(UpgradeType.BuyBrick));
        Assert.False(ActionManager.IsUpgradeMax!(UpgradeType.BuyBall));
        Assert.False(ActionManager.IsUpgradeMax!(UpgradeType.BuyBallLevel));
    }
}
