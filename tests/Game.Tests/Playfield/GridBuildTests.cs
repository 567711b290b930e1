/*
 * Checks how the slot grid is laid out, when it is built and which slots may be used. The layout
 * is worked out a second time by Cells and CellPosition, independently of the grid code, and
 * compared slot by slot in list order. The remaining cases build the default 7 by 14 grid and look
 * at the build delay, the pointer limit and the search for a free slot, the last two with the
 * floor border raised to -6.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;

namespace Mergefall.Game.Tests.Playfield;

public sealed class GridBuildTests
{
    // The cells a grid creates, in creation order: column by column, the odd rows of the last column left out.
    private static List<(int I, int J)> Cells(int width, int height)
    {
        var cells = new List<(int, int)>();
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                // Odd rows are shifted right by half a cell, so their last cell would stick out. A
                // 7 by 14 grid therefore has 6 * 14 + 7 = 91 cells before removals.
                if (i < width - 1 || j % 2 == 0)
                {
                    cells.Add((i, j));
                }
            }
        }

        return cells;
    }

    private static Vector2 CellPosition(int width, int height, (int I, int J) cell)
    {
        const float padding = 0.5f;
        const float spacing = 0.2f;
        // The cell size is what is left of a 10 by 20 area after padding and gaps, shared out
        // evenly. For 7 by 14, h is (10 - 2.2) / 7, about 1.114, and v is (20 - 3.6) / 14, about
        // 1.171.
        var h = (10f - ((2f * padding) + ((width - 1) * spacing))) / width;
        var v = (20f - ((2f * padding) + ((height - 1) * spacing))) / height;
        var x = -5f + padding + (0.5f * h) + 0.3f + ((h + spacing) * cell.I) + (cell.J % 2 == 1 ? 0.5f * (h + spacing) : 0f);
        // Rows are packed to 0.9 of cell plus gap, about 1.234 for height 14, which puts row 0 at
        // about -8.91 and row 3 at about -5.21.
        var y = -10f + padding + (0.5f * v) + ((spacing + v) * cell.J * 0.9f);
        return new Vector2(x, y);
    }

    [Theory]
    [InlineData("odd width, even height", 7, 14, new[] { 41, 27 })]
    [InlineData("both odd", 7, 13, new[] { 41, 27 })]
    [InlineData("both even: h * w/2 - 1 goes first", 6, 10, new[] { 29, 41, 27 })]
    [InlineData("even width, odd height", 8, 9, new[] { 41, 27 })]
    public void SlotsArePlacedInGridOrderAndTheListedOnesAreTakenAway(string grid, int width, int height, int[] removals)
    {
        _ = grid;
        using var f = new GridFixture(width, height);
        var expected = Cells(width, height);
        foreach (var index in removals)
        {
            // The order of removals matters, since each index applies to the list already
            // shortened. In the 6 by 10 case 29 goes first, so 41 then takes the cell that was at
            // 42, while 27 is unaffected.
            expected.RemoveAt(index);
        }

        f.Build();

        Assert.Equal(1, f.SlotListsCreated);
        Assert.Same(f.Slots, f.Drag.Slots);
        Assert.Equal(expected.Count, f.Slots.Count);
        for (var k = 0; k < expected.Count; k++)
        {
            var p = f.Slots[k].Transform.Position;
            var want = CellPosition(width, height, expected[k]);
            Assert.True(Vector2.Distance(want, new Vector2(p.X, p.Y)) < 1e-3f, $"slot {k}: {p} instead of {want} for cell {expected[k]}");
            Assert.Equal(-0.1f, p.Z, 1e-4f);
            Assert.Same(f.Level.gridParent!.Transform, f.Slots[k].Transform.Parent);
            Assert.Same(f.Level.FloorBorder, f.Slots[k].FloorBorder);
        }

        // The removed slots are gone from the scene, not only from the list.
        Assert.Equal(expected.Count, f.Level.gridParent!.Transform.ChildCount);
    }

    [Fact]
    public void TheGridIsBuiltATenthOfASecondAfterGameInit()
    {
        using var f = new GridFixture();
        f.Host.StepFrame();
        f.Host.AdvanceGameSeconds(0.07f);
        Assert.Equal(0, f.SlotListsCreated);
        Assert.Empty(f.Slots);

        // Adds up to 0.12 s, just past the delay, where 0.07 s was still short of it.
        f.Host.AdvanceGameSeconds(0.05f);
        Assert.Equal(1, f.SlotListsCreated);
        Assert.NotEmpty(f.Slots);
    }

    [Fact]
    public void OnlySlotsMoreThanOneUnitAboveTheFloorBorderTakeThePointer()
    {
        using var f = new GridFixture(floorY: -6f);
        f.Build();
        f.Host.StepFrame();

        foreach (var slot in f.Slots)
        {
            var usable = slot.Transform.Position.Y > -5f;
            Assert.Equal(usable, slot.meshCollider!.Enabled);
            Assert.Equal(usable, slot.plusSign!.ActiveSelf);
        }

        // Guards against an empty check: without a slot below the limit the loop above would pass
        // with the pointer on everywhere.
        Assert.Contains(f.Slots, s => !s.meshCollider!.Enabled);

        // The tutorial can switch a slot off whatever its height.
        var top = f.Slots[^1];
        top.tutorUsedFalse = true;
        f.Host.StepFrame();
        Assert.False(top.meshCollider!.Enabled);
    }

    [Fact]
    public void TheEmptySlotSearchTakesTheLastFreeSlotAboveTheFloorBorder()
    {
        using var f = new GridFixture(floorY: -6f);
        f.Build();
        var last = f.Slots.Count - 1;
        Assert.Same(f.Slots[last], f.Drag.FindEmptySlot());

        f.Place(last, 1);
        Assert.Same(f.Slots[last - 1], f.Drag.FindEmptySlot());

        // Fill every slot above the floor border: the ones below it do not count as free.
        for (var i = 0; i < f.Slots.Count; i++)
        {
            // The search counts from the border itself, not from one unit above it, so row 3 at
            // about -5.21 must be filled too although it takes no pointer.
            if (f.Slots[i].IsSlotEmpty() && f.Slots[i].Transform.Position.Y > -6f)
            {
                f.Place(i, 1);
            }
        }

        Assert.Null(f.Drag.FindEmptySlot());
        // Despite its name this hub call answers yes or no, and it gives false once the search
        // finds nothing, even with empty slots below the border.
        Assert.False(ActionManager.GetSlotListCount!());
        Assert.Contains(f.Slots, s => s.IsSlotEmpty());
    }
}
