/*
 * Exercises what a brick does once the floor border stands higher than its slot. The cases share
 * one grid, built in the constructor, and a log capture. They place bricks, step a frame, lift the
 * border and step again, then read the slots, levels and log. Stored level 2 makes the grid start
 * empty, because level 1 would add a start brick in slot 8.
 */
using System.Numerics;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>Bricks that the floor border passes (the cube column jumped back up) merge away or move up.</summary>
public sealed class FloorBorderTests : IDisposable
{
    private readonly GridFixture _f = new(storedLevel: 2);
    private readonly LogLines _log = new();

    public FloorBorderTests() => _f.Build();

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    // Slot 0 is the lowest cell of the first column; the border is raised just above it.
    private void RaiseFloorAboveSlotZero() =>
        _f.Level.FloorBorder!.Transform.Position = new Vector3(0f, _f.Slots[0].Transform.Position.Y + 0.5f, 0f);

    [Fact]
    public void ASunkBrickMergesIntoTheFirstEqualBrickOfTheGrid()
    {
        var sunk = _f.Place(0, 3);
        var equal = _f.Place(40, 3);
        var later = _f.Place(60, 3);
        _f.Host.StepFrame();

        RaiseFloorAboveSlotZero();
        _f.Host.StepFrame();

        Assert.True(_f.Slots[0].IsSlotEmpty());
        Assert.False(sunk.SceneObject.ActiveSelf);
        Assert.Equal(4, equal.Level);
        Assert.Equal(3, later.Level);
        // Slots 40 and 60 both hold an equal brick; the log line names slot 40, so the search goes
        // by list order and stops at the first match.
        Assert.Contains("________________ " + _f.Slots[40], _log);
        // The event carries 1 although the merged brick reaches level 4, so this list cannot be
        // read as brick levels.
        Assert.Equal([1], _f.MergeLevels);
    }

    [Fact]
    public void ASunkBrickWithoutAnEqualMovesUpToTheLastFreeSlot()
    {
        var sunk = _f.Place(0, 7);
        _f.Place(40, 6);
        _f.Host.StepFrame();

        RaiseFloorAboveSlotZero();
        _f.Host.StepFrame();

        Assert.Same(sunk, _f.Slots[^1].CurrentBrick);
        Assert.True(_f.Slots[0].IsSlotEmpty());
        Assert.Equal(7, sunk.Level);
        Assert.DoesNotContain(_log, l => l.StartsWith("________________", StringComparison.Ordinal));
    }

    [Fact]
    public void ASunkBrickWithNowhereToGoStaysInItsSlot()
    {
        for (var i = 0; i < _f.Slots.Count; i++)
        {
            _f.Place(i, 1 + (i % 7));
        }

        var sunk = _f.Slots[0].CurrentBrick!;
        // The fill uses levels 1 to 7, so 9 has no equal, and with no free slot either, both ways
        // out are closed.
        sunk.SetLevel(9);
        _f.Host.StepFrame();

        RaiseFloorAboveSlotZero();
        _f.Host.StepFrames(3);

        Assert.Same(sunk, _f.Slots[0].CurrentBrick);
        Assert.Same(_f.Slots[0].Transform, sunk.Transform.Parent);
    }

    [Fact]
    public void TwoSunkLevelSevenBricksStillMerge()
    {
        var a = _f.Place(0, 7);
        var b = _f.Place(1, 7);
        _f.Host.StepFrame();

        // Slot 1 lies one row above slot 0 in the same column, so a border above slot 1 sinks both
        // bricks at once.
        _f.Level.FloorBorder!.Transform.Position = new Vector3(0f, _f.Slots[1].Transform.Position.Y + 0.5f, 0f);
        _f.Host.StepFrame();

        var merged = a.SceneObject.ActiveSelf ? a : b;
        Assert.Equal(8, merged.Level);
        Assert.Equal("+8", merged.LevelText!.Text);
    }
}
