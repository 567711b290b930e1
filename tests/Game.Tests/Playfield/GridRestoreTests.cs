/*
 * Checks what the grid writes to the save and what a second world reads back from it. A first
 * fixture fills or edits the saved record, Reload opens another on the same folder, and the two
 * grids are compared. The reloaded fixture is declared later and so disposed first, which leaves
 * the folder in place until its owner goes.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The saved grid: the start brick of a first game and the restore after a reload.</summary>
public sealed class GridRestoreTests
{
    /// <summary>
    /// The file holds a list of records; the tests read the first one.
    /// </summary>
    private static List<GameData> ReadSave(GridFixture f) =>
        f.Data.dataManager.ReadJson<GameData>(false, false, "")!;

    [Theory]
    [InlineData("level 1 gets the start brick", 1, 1)]
    [InlineData("a later level starts empty", 2, 0)]
    public void AnEmptySavedGridGetsOneLevelOneBrickInSlotEightOnlyOnLevelOne(string level, int storedLevel, int bricks)
    {
        _ = level;
        using var f = new GridFixture(storedLevel: storedLevel);
        f.Build();

        Assert.Equal(bricks, f.Levels().Count(l => l > 0));
        // Placing the start brick announces the grid once; a grid that stays empty announces
        // nothing, so the same number fits both counts.
        Assert.Equal(bricks, f.SlotUpdates);
        if (bricks == 1)
        {
            Assert.Equal(1, f.Slots[8].CurrentBrick!.Level);
            var saved = ReadSave(f)[0].MapData.SlotDatas;
            Assert.Equal(f.Slots.Count, saved.Count);
            Assert.Equal(1, saved[8].CurrentBrickLevel);
        }
    }

    [Fact]
    public void AReloadRestoresTheBricksFromTheFirstEntriesAndSavesTwiceTheEntriesUntilTheNextUpdate()
    {
        using var first = new GridFixture(storedLevel: 2);
        first.Build().StartGame();
        first.Place(3, 4);
        first.Place(30, 7);
        first.Place(first.Slots.Count - 1, 2);
        // Place does not announce its change, so this call is what gets the three bricks into the
        // save.
        ActionManager.OnSlotsUpdated!(first.Slots);
        var n = first.Slots.Count;
        var expected = first.Levels();

        using var second = first.Reload();
        second.Build();

        Assert.Equal(expected, second.Levels());
        // Restoring raises no update, which is why the doubled list below stays until a real
        // change.
        Assert.Equal(0, second.SlotUpdates);
        var saved = ReadSave(second)[0].MapData.SlotDatas;
        // The n loaded entries stay in front and n more are appended. A restore must read from the
        // front, or it would find the empty half.
        Assert.Equal(2 * n, saved.Count);
        Assert.Equal(expected, saved.Take(n).Select(s => s.CurrentBrickLevel));
        // The appended entries describe the grid as it was announced: still empty.
        Assert.All(saved.Skip(n), s => Assert.Equal(0, s.CurrentBrickLevel));
        Assert.All(second.Slots, s => Assert.True(s.CurrentBrick == null || s.CurrentBrick.FloorBorder == second.Level.FloorBorder));

        // The next change of the grid rewrites exactly one entry per slot.
        second.StartGame();
        // Moves the level 7 brick from slot 30 into the empty slot 31, so this is a plain move and
        // not a merge.
        second.DragPointer(second.Slots[30], second.Slots[31]);
        saved = ReadSave(second)[0].MapData.SlotDatas;
        Assert.Equal(n, saved.Count);
        Assert.Equal(7, saved[31].CurrentBrickLevel);
    }

    [Fact]
    public void SavedEntriesBeyondTheGridAreIgnored()
    {
        using var first = new GridFixture(storedLevel: 2);
        first.Build();
        var n = first.Slots.Count;
        first.Data.gameData.MapData.SlotDatas.Clear();
        for (var i = 0; i < n + 5; i++)
        {
            // Level 3 goes into entry 2 and the five entries past the grid, six in all, of which a
            // single one has a slot to land in.
            first.Data.gameData.MapData.SlotDatas.Add(new SlotData(i == 2 || i >= n ? 3 : 0));
        }

        first.Data.WriteData();

        using var second = first.Reload();
        // The capture covers just the restore, so that errors logged earlier cannot fail the
        // check.
        using (var log = new LogLines())
        {
            second.Build();
            Assert.Empty(log.At(LogLevel.Error));
        }
        Assert.Equal(1, second.Levels().Count(l => l > 0));
        Assert.Equal(3, second.Slots[2].CurrentBrick!.Level);
        Assert.Equal(PoolType.Brick, second.Slots[2].CurrentBrick!.poolType);
    }
}
