/*
 * Plays whole drags through the host's pointer events and checks what the grid, the brick and the
 * save hold during and after them. The constructor builds the grid and starts the game, which is
 * needed because nothing can be grabbed before the start. DragPointer covers a complete drag;
 * tests that look at the brick in the hand send press, move and release themselves with a frame
 * after each step. The fixture counts grabs, drop acts, slot updates and merges, which tells apart
 * outcomes that leave the same grid behind.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Templates;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>Grabbing, dragging and dropping through the real pointer input: press, move and release over frames.</summary>
public sealed class DragDropTests : IDisposable
{
    // Two slots in the middle of the grid, far from the start brick's slot 8, and an empty one.
    private const int From = 50;
    private const int To = 60;

    private readonly GridFixture _f = new(storedLevel: 2);

    public DragDropTests() => _f.Build().StartGame();

    public void Dispose() => _f.Dispose();

    private Slot SlotFrom => _f.Slots[From];

    private Slot SlotTo => _f.Slots[To];

    [Fact]
    public void ABrickDraggedOntoAnEmptySlotMovesThere()
    {
        var brick = _f.Place(From, 2);
        var from = _f.ScreenOf(SlotFrom.Transform.Position);
        var to = _f.ScreenOf(SlotTo.Transform.Position);
        // Each pointer event gets its own frame, so that the press is handled before the move and
        // the held state can be examined in between.
        _f.Host.PointerDown(from);
        _f.Host.StepFrame();
        _f.Host.PointerMove(Vector2.Lerp(from, to, 0.5f));
        _f.Host.StepFrame();

        // Held: the brick is off the grid, see-through, without physics, in front of the field under the pointer.
        Assert.Null(brick.Transform.Parent);
        Assert.True(SlotFrom.IsSlotEmpty());
        // The slot is empty but not free: the reservation keeps other bricks out while its own is
        // in the hand, and it is gone again once the brick rests elsewhere.
        Assert.Same(brick, SlotFrom.ReservedFor);
        Assert.Same(SlotFrom, brick.PreviousSlot);
        Assert.Same(brick.transParentmat, brick._meshRenderer!.SharedMaterial);
        Assert.Equal(RigidbodyType2D.Kinematic, brick.Body!.BodyType);
        Assert.Equal(Vector3.One, brick.Transform.LocalScale);
        Assert.Equal(DragDropController.DragDepth, brick.Transform.Position.Z);
        Assert.Equal(1, _f.Grabs);

        _f.Host.PointerMove(to);
        _f.Host.StepFrame();
        _f.Host.PointerUp(to);
        _f.Host.StepFrame();

        Assert.Same(brick, SlotTo.CurrentBrick);
        Assert.True(SlotFrom.IsFree());
        Assert.Same(SlotTo.Transform, brick.Transform.Parent);
        Assert.Equal(Vector3.Zero, brick.Transform.LocalPosition);
        Assert.Equal(new Vector3(Brick.RestingScale), brick.Transform.LocalScale);
        Assert.Equal(RigidbodyType2D.Dynamic, brick.Body.BodyType);
        // Materials are indexed by level - 1, so a level 2 brick wears materials[1] again in place
        // of the see-through one.
        Assert.Same(brick.materials[1], brick._meshRenderer.SharedMaterial);
        Assert.Equal((1, 1), (_f.DropActs, _f.SlotUpdates));
        Assert.Null(_f.Drag.selectedObject);
        Assert.Equal(2, _f.Data.gameData.MapData.SlotDatas[To].CurrentBrickLevel);
        Assert.Equal(0, _f.Data.gameData.MapData.SlotDatas[From].CurrentBrickLevel);
    }

    [Theory]
    [InlineData("level 1 on level 1 merges", 1, 1, true)]
    [InlineData("level 6 on level 6 makes a level 7", 6, 6, true)]
    [InlineData("level 7 on level 7 does not merge", 7, 7, false)]
    [InlineData("different levels do not merge", 2, 3, false)]
    public void ADropOnAnOccupiedSlotMergesOnlyEqualBricksBelowLevelSeven(string rule, int moving, int target, bool merges)
    {
        _ = rule;
        var movingBrick = _f.Place(From, moving);
        var targetBrick = _f.Place(To, target);

        _f.DragPointer(SlotFrom, SlotTo);

        // On an occupied slot the outcome is reported as one slot update whether the bricks merge
        // or not, and never as a drop act.
        Assert.Equal(1, _f.SlotUpdates);
        Assert.Equal(0, _f.DropActs);
        Assert.Same(targetBrick, SlotTo.CurrentBrick);
        if (merges)
        {
            // The resting brick survives and gains a level, while the moved one leaves the grid.
            // The new look is at index target, which is the new level minus one: 6 on 6 gives
            // level 7 and materials[6].
            Assert.Equal(target + 1, targetBrick.Level);
            Assert.Equal("+" + (target + 1), targetBrick.LevelText!.Text);
            // The whole look is the new level's at once, not only the outline.
            Assert.Equal(targetBrick.materials[target].GetColor("_OutlineColor"), targetBrick._meshRenderer!.Material.GetColor("_OutlineColor"));
            Assert.Equal(targetBrick.materials[target].Color, targetBrick._meshRenderer.Material.Color);
            Assert.True(SlotFrom.IsSlotEmpty());
            Assert.False(movingBrick.SceneObject.ActiveSelf);
            // The used-up brick is back at level 1 with a matching label, so its next use does not
            // start with the old level.
            Assert.Equal((1, "+1"), (movingBrick.Level, movingBrick.LevelText!.Text));
            // The reported value is 1 for 6 on 6 as well as for 1 on 1; it does not follow the
            // brick's level.
            Assert.Equal([1], _f.MergeLevels);
            Assert.Equal(target + 1, _f.Data.gameData.MapData.SlotDatas[To].CurrentBrickLevel);
        }
        else
        {
            Assert.Equal(target, targetBrick.Level);
            Assert.Same(movingBrick, SlotFrom.CurrentBrick);
            Assert.Equal(moving, movingBrick.Level);
            // The brick was held at scale 1, so a refused drop has to shrink it back as well as
            // return it.
            Assert.Equal(new Vector3(Brick.RestingScale), movingBrick.Transform.LocalScale);
            Assert.Empty(_f.MergeLevels);
        }
    }

    [Fact]
    public void AMergePlaysItsEffectInFrontOfTheTargetForThreeSeconds()
    {
        _f.Place(From, 2);
        _f.Place(To, 2);

        _f.DragPointer(SlotFrom, SlotTo);

        var effect = Assert.Single(_f.World.FindAll<ParticleSystem>());
        Assert.Equal("MergeParticle", effect.Name);
        Assert.True(effect.IsPlaying);
        Assert.Equal(SlotTo.Transform.Position + new Vector3(0f, 0f, 1f), effect.Transform.Position);
        // Just past the three seconds, after which the effect must be out of the scene and waiting
        // in the particle pool.
        _f.Host.AdvanceGameSeconds(3.05f);
        Assert.Empty(_f.World.FindAll<ParticleSystem>());
        Assert.Single(_f.Particles.particlePool);
    }

    [Theory]
    [InlineData("tutorial running", false, 1)]
    [InlineData("tutorial skipped", true, 0)]
    public void DroppingOnTheOwnFormerSlotPutsTheBrickBack(string tutorial, bool skipped, int dropActs)
    {
        _ = tutorial;
        var brick = _f.Place(From, 4);
        _f.Host.StepFrame();
        if (skipped)
        {
            // Raised before the drag. From then on putting a brick back on its own slot no longer
            // counts as a drop act, though the slot update is still sent.
            ActionManager.TutorDestroyed!();
        }

        _f.DragPointer(SlotFrom, SlotFrom);

        Assert.Same(brick, SlotFrom.CurrentBrick);
        Assert.Equal(4, brick.Level);
        Assert.Equal((dropActs, 1), (_f.DropActs, _f.SlotUpdates));
    }

    [Fact]
    public void ReleasingAwayFromEverySlotSendsTheBrickBack()
    {
        var brick = _f.Place(From, 3);
        // Above the grid, so the release hits no slot.
        var outside = new Vector3(0f, 12.5f, 0f);

        _f.DragPointer(SlotFrom.Transform.Position, outside);

        Assert.Same(brick, SlotFrom.CurrentBrick);
        // Unlike a drop on the brick's own slot, a release outside reports nothing, not even a
        // slot update.
        Assert.Equal((0, 0), (_f.DropActs, _f.SlotUpdates));
        Assert.Null(_f.Drag.selectedObject);
    }

    [Fact]
    public void NothingIsGrabbedBeforeTheGameStartsOrFromASlotNearTheFloor()
    {
        // Uses its own fixture because the shared one has already started its game, and because
        // this grid needs a floor at -6.
        using var f = new GridFixture(floorY: -6f, storedLevel: 2);
        f.Build();
        var high = f.Slots.Count - 3;
        var brick = f.Place(high, 2);
        // Picks a slot less than one unit above the floor at -6. FindIndex gives -1 when no slot
        // fits, which the next check turns into a clear failure.
        var low = f.Slots.FindIndex(s => s.Transform.Position.Y < -5f && s.Transform.Position.Y > -6f);
        Assert.True(low >= 0);
        var lowBrick = f.Place(low, 3);
        f.Host.StepFrame();

        f.DragPointer(f.Slots[high], f.Slots[high - 1]);
        Assert.Same(brick, f.Slots[high].CurrentBrick);

        f.StartGame();
        // The game now runs and the target is the same free slot as before, so only the closeness
        // to the floor can refuse this grab.
        f.DragPointer(f.Slots[low], f.Slots[high - 1]);
        Assert.Same(lowBrick, f.Slots[low].CurrentBrick);
        Assert.Equal(0, f.Grabs);
    }

    [Fact]
    public void TheDraggedBrickFollowsThePointerWithinTheFieldBounds()
    {
        var brick = _f.Place(From, 1);
        _f.Host.PointerDown(_f.ScreenOf(SlotFrom.Transform.Position));
        _f.Host.StepFrame();
        var right = _f.Slots[^1].Transform.Position;
        _f.Host.PointerMove(_f.ScreenOf(right));
        _f.Host.StepFrame();

        Assert.Equal(Math.Min(right.X, 4.5f), brick.Transform.Position.X, 1e-3f);
        // The brick is carried half a unit above the pointer and stopped at the bounds, 4.5 to the
        // side and 6 upwards.
        Assert.Equal(Math.Min(right.Y + 0.5f, 6f), brick.Transform.Position.Y, 1e-3f);

        // Away from the slots the drag surface behind the grid keeps the brick under the pointer, within bounds.
        var outside = new Vector3(-6f, 11f, 0f);
        _f.Host.PointerMove(_f.ScreenOf(outside));
        _f.Host.StepFrame();
        // The pointer at (-6, 11) is beyond both bounds, so the brick stays at (-4.5, 6).
        Assert.Equal(new Vector3(-4.5f, 6f, DragDropController.DragDepth), brick.Transform.Position);

        _f.Host.PointerUp(_f.ScreenOf(outside));
        _f.Host.StepFrame();
        Assert.Same(brick, SlotFrom.CurrentBrick);
    }

    [Theory]
    [InlineData("a brick is bought")]
    [InlineData("the floor passes the lowest row")]
    public void NoBrickIsLostOrDoubledWhileAnotherIsInTheHand(string placement)
    {
        // Every slot full; the lowest row holds levels no other brick has, so a brick the floor passes can
        // only move up. The dragged brick's own slot is then the only empty one.
        var lowest = _f.Slots.Min(s => s.Transform.Position.Y);
        var unique = 10;
        for (var i = 0; i < _f.Slots.Count; i++)
        {
            // The lowest row gets 10, 11, 12 and so on, the others cycle through 1 to 6. No lowest
            // brick has an equal to merge with, so any missing brick is a real loss. The 0.1
            // margin puts slots of one row together despite rounding.
            _f.Place(i, _f.Slots[i].Transform.Position.Y < lowest + 0.1f ? unique++ : 1 + (i % 6));
        }

        // Holds the brick objects themselves and not their levels, so a swap for another brick of
        // the same level is noticed too.
        var bricks = _f.Slots.Select(s => s.CurrentBrick!).ToHashSet();
        _f.Host.AdvanceGameSeconds(0.5f);
        var dragged = SlotFrom.CurrentBrick!;
        _f.Host.PointerDown(_f.ScreenOf(SlotFrom.Transform.Position));
        _f.Host.StepFrame();
        var outside = _f.ScreenOf(new Vector3(0f, 12.5f, 0f));
        _f.Host.PointerMove(outside);
        _f.Host.StepFrame();
        Assert.Same(dragged, _f.Drag.selectedObject);

        if (placement == "a brick is bought")
        {
            ActionManager.Upgrade!(UpgradeType.BuyBrick, 0);
        }
        else
        {
            var next = _f.Slots.Where(s => s.Transform.Position.Y > lowest + 0.1f).Min(s => s.Transform.Position.Y);
            // Halfway between the two lowest rows, so the floor passes the lowest row and no
            // other.
            _f.Level.FloorBorder!.Transform.Position = new Vector3(0f, (lowest + next) / 2f, 0f);
        }

        _f.Host.StepFrames(5);

        // A save in the middle of the drag keeps the brick in the hand at its slot.
        ActionManager.OnSlotsUpdated!(_f.Slots);
        Assert.Equal(dragged.Level, _f.Data.gameData.MapData.SlotDatas[From].CurrentBrickLevel);
        _f.Host.PointerUp(outside);
        _f.Host.StepFrame();

        // The brick can only come home if neither the purchase nor the bricks pushed up by the
        // floor took its reserved slot.
        Assert.Same(dragged, SlotFrom.CurrentBrick);
        var resting = _f.Slots.Where(s => s.CurrentBrick != null).Select(s => s.CurrentBrick!).ToList();
        Assert.True(resting.Count == resting.Distinct().Count(), placement + ": a brick rests in two slots");
        Assert.True(bricks.SetEquals(resting), placement + ": a brick was lost or one appeared");
        // Checks the link from the other side: the slot a brick hangs under must name that same
        // brick as its own.
        Assert.All(resting, b => Assert.Same(b.Transform.Parent!.SceneObject.GetComponent<Slot>()!.CurrentBrick, b));
    }
}
