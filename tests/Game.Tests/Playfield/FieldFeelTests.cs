/*
 * Plays the short visual effects on hand-made objects and checks that each one visibly starts and
 * ends at its exact rest state. The constructor registers the game's systems on the world without
 * entering the game scene, so every test adds the camera, cube, slot or brick it needs. Time is
 * advanced part way and the effect is repeated or interrupted, because an effect that takes a
 * displaced value for its rest state only fails then.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The touch feel: each effect shows, ends exactly where it started, and a repeat never compounds.</summary>
public sealed class FieldFeelTests : IDisposable
{
    private readonly GameFixture _game = new();

    public FieldFeelTests() => GameSetup.Register(_game.World);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("vibration on", 1, true)]
    [InlineData("vibration off", 0, false)]
    public void ACubeBreakShakesTheCameraOnlyWithVibrationAndPutsItBack(string @case, int vibration, bool shakes)
    {
        Assert.NotNull(@case);
        PrefManager.SetVibration(vibration);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var home = new Vector3(1f, 2f, 30f);
        camera.Transform.Position = home;
        new SceneObject("Feel").AddComponent<FieldFeel>().shakeCamera = camera;

        // The event is raised without a cube; only the camera is watched here.
        ActionManager.DownCubeBreak!(null!);
        _game.Host.AdvanceGameSeconds(0.05f);
        var moved = camera.Transform.Position != home;
        // Breaks again in the middle of the shake. If the second shake took the displaced position
        // for home, the camera would end up off its place.
        ActionManager.DownCubeBreak!(null!);
        _game.Host.AdvanceGameSeconds(0.5f);

        Assert.Equal(shakes, moved);
        Assert.Equal(home, camera.Transform.Position);
    }

    [Fact]
    public void ASquashTakenAgainMidwayStillEndsAtTheRestScale()
    {
        var cube = new SceneObject("Cube");
        var body = new SceneObject("Body", cube.Transform).Transform;
        // Three different values, so a rest scale restored on the wrong axis or as a uniform size
        // is noticed.
        body.LocalScale = new Vector3(8f, 1f, 1.5f);
        var squash = cube.AddComponent<CubeSquash>();
        squash.body = body;

        squash.Play();
        _game.Host.AdvanceGameSeconds(CubeSquash.Duration / 2f);
        // The squash flattens the height and widens the body, and the restarts that follow begin
        // from this distorted scale.
        Assert.True(body.LocalScale.Y < 0.9f && body.LocalScale.X > 8f, body.LocalScale.ToString());
        squash.Play();
        _game.Host.AdvanceGameSeconds(CubeSquash.Duration / 2f);
        squash.Play();
        _game.Host.AdvanceGameSeconds(CubeSquash.Duration * 2f);

        Assert.Equal(new Vector3(8f, 1f, 1.5f), body.LocalScale);
    }

    [Fact]
    public void ARefusedDropGlidesHomeAndAGrabMidwayLeavesNothingOffset()
    {
        var (slot, brick) = BrickInSlot();
        var model = brick.brickmodel!.Transform;
        var label = brick.LevelText!.Transform;
        var labelHome = label.LocalPosition;

        Refuse(brick, slot);
        Assert.Equal(slot.Transform, brick.Transform.Parent);
        // The brick itself is back under its slot at once; only its model and label are offset and
        // glide home.
        Assert.NotEqual(Vector3.Zero, model.LocalPosition);
        _game.Host.AdvanceGameSeconds(Brick.SnapBackDuration + 0.1f);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(labelHome, label.LocalPosition);

        Refuse(brick, slot);
        _game.Host.AdvanceGameSeconds(Brick.SnapBackDuration / 3f);
        // A grab during the glide must end it and clear both offsets, or the brick would be
        // carried beside the pointer.
        brick.OnBrickGrabbed();
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(labelHome, label.LocalPosition);
    }

    [Fact]
    public void TheBrickAMergeLeavesPopsAndSettlesAtItsRestingSize()
    {
        var (_, brick) = BrickInSlot();
        new SceneObject("Feel").AddComponent<FieldFeel>();

        // The same brick fills both arguments, since only the pop of the brick that remains is of
        // interest.
        ActionManager.Merge!(brick, brick);
        _game.Host.AdvanceGameSeconds(0.05f);
        Assert.True(brick.Transform.LocalScale.X > Brick.RestingScale * 1.1f);
        // Together with the 0.05 seconds already passed this goes beyond the whole pop.
        _game.Host.AdvanceGameSeconds(Brick.MergePopDuration);

        Assert.Equal(new Vector3(Brick.RestingScale), brick.Transform.LocalScale);
    }

    private (Slot Slot, Brick Brick) BrickInSlot()
    {
        var slot = new SceneObject("Slot").AddComponent<Slot>();
        var brick = SceneObject.Instantiate(_game.World.Templates.Get(nameof(PoolType.Brick))).GetComponent<Brick>()!;
        // Lets time pass before the brick is set in its slot, so that a growing-in scale does not
        // mix with the effect under test.
        _game.Host.AdvanceGameSeconds(0.5f);
        slot.SetBrick(brick);
        return (slot, brick);
    }

    // Picked up, carried off and dropped where it is refused: it goes back to the slot it came from.
    private static void Refuse(Brick brick, Slot slot)
    {
        // The brick has to leave its slot before it counts as grabbed, the same state a real drag
        // creates. The shift afterwards gives the glide a distance to cover.
        slot.GetAndRemoveBrick();
        brick.OnBrickGrabbed();
        brick.Transform.Position += new Vector3(1.5f, -2f, 0f);
        brick.BackToPreviousSlot();
    }
}
