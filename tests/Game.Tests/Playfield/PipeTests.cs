/*
 * Breaks cubes of a real column and compares the pipe's end, its stretched middle and the cubes
 * with positions worked out from the step constants. The constructor builds pipe and column
 * together and runs one frame. Break only raises ActionManager.DownCubeBreak for the top cube,
 * which is enough to move the pipe, while Smash breaks the cube itself. Each check then lets game
 * time pass, because the moves are spread over frames.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The pipe beside the column: its end sinks one cube per break and the column jumps back every cycle.</summary>
public sealed class PipeTests : IDisposable
{
    private const float Step = 1.2447f;
    private const float Stretch = 0.17029999f;
    private const float MiddleStart = 1.8f;

    private readonly FieldFixture _field = new();
    private readonly BallPipeController _pipe;
    private readonly DownCubesManager _column;

    public PipeTests()
    {
        // Pools and game data are in place before the build, because the components built next
        // draw on them.
        _field.AddPools(PoolType.DownCube, PoolType.BreakedDownCube);
        _field.AddGameData();
        (_pipe, _column) = _field.Build(() =>
        {
            var column = new SceneObject("DownCubesManager").AddComponent<DownCubesManager>();
            // Smash takes 1,000,000 from the top cube, far above this level, so that one call
            // breaks it.
            column.PrefixedLevels = [1000];
            column.colors = [Color.Red];
            column.specialCubeSO = new SpecialCubeSO { specialCubes = [new SpecialCube { cubeNumber = 100 }] };
            var root = new SceneObject("Pipe");
            var pipe = root.AddComponent<BallPipeController>();
            pipe.CycleBoxNum = 5;
            pipe.downCubeManager = column;
            pipe.Down = new SceneObject("Down", root.Transform);
            pipe.middle = new SceneObject("middle", root.Transform);
            pipe.middle.Transform.LocalScale = new Vector3(1f, MiddleStart, 1f);
            return (pipe, column);
        });
        _field.Host.StepFrame();
    }

    public void Dispose() => _field.Dispose();

    private float DownY => _pipe.Down!.Transform.Position.Y;

    private float MiddleScale => _pipe.middle!.Transform.LocalScale.Y;

    private void Break() => ActionManager.DownCubeBreak!(_column.downCubes[0]);

    // A real break: the top cube loses all its level and goes back to its pool.
    private void Smash() => _column.downCubes[0].ReduceLevel(1_000_000);

    [Fact]
    public void WithACycleOfFiveTheEndSinksFourTimesAndReturnsOnTheFifthBreakWithTheColumn()
    {
        var column = _column.downCubes.Select(c => c.Transform).ToList();
        for (var k = 1; k <= 4; k++)
        {
            Break();
            _field.Host.AdvanceGameSeconds(0.2f);
            // Both values are counted from the start, so an error in one step would carry on. For
            // k = 3 the end is at -3.7341 and the middle's scale is 1.8 + 0.5109 = 2.3109.
            Assert.Equal(-k * Step, DownY, 4);
            Assert.Equal(MiddleStart + (k * Stretch), MiddleScale, 4);
        }

        // The column itself stays where it was until the reset.
        Assert.Equal(-5.1f - (9 * 1.25f), column[9].Position.Y, 3);

        // The fifth break completes the cycle set by CycleBoxNum, so the end goes back to 0
        // instead of to -6.2235.
        Break();
        _field.Host.AdvanceGameSeconds(1.2f);
        Assert.Equal(0f, DownY, 4);
        Assert.Equal(MiddleStart, MiddleScale, 4);
        Assert.Equal(5, _pipe.breakedCubeNumber);
        for (var i = 0; i < _column.downCubes.Count; i++)
        {
            // After the reset the cubes lie 1.2447 apart, not 1.25 as before it: the tenth is at
            // -16.3023, where it was at -16.35.
            Assert.Equal((i * -Step) - 5.1f, _column.downCubes[i].Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void ACubeBrokenWhileTheColumnJumpsBackIsNotPulledUpWhenItReturnsAtTheBottom()
    {
        // No frame runs between these five breaks, so the whole cycle is complete before the
        // column starts to move back.
        for (var k = 0; k < 5; k++)
        {
            Smash();
        }

        // More breaks while the column is still moving back up, until the cube broken first comes back from
        // the pool as the new bottom cube in the middle of its old move.
        _field.Host.AdvanceGameSeconds(0.3f);
        var jumping = _column.downCubes[0];
        Smash();
        for (var k = 0; k < 4 && !_column.downCubes.Contains(jumping); k++)
        {
            Smash();
        }

        // Makes sure the set-up worked: the position below means something only if the cube broken
        // during the jump is now the bottom one.
        Assert.Same(jumping, _column.downCubes[^1]);
        _field.Host.AdvanceGameSeconds(1.5f);

        // The bottom cube must rest at -16.35, its own place, and not be carried on by the move it
        // was in when it broke.
        Assert.Equal((9 * -1.25f) - 5.1f, jumping.Transform.Position.Y, 3);
    }

    [Fact]
    public void TwoBreaksInsideOneMoveStillSinkTheEndTwoSteps()
    {
        Break();
        _field.Host.StepFrame();
        // The second break comes one frame after the first, while the first move is still running.
        // Steps must add up from the target, not from the place reached so far, to give -2.4894
        // and 2.1406.
        Break();
        _field.Host.AdvanceGameSeconds(0.3f);

        Assert.Equal(-2 * Step, DownY, 4);
        Assert.Equal(MiddleStart + (2 * Stretch), MiddleScale, 4);
    }

    [Fact]
    public void ThePipePieceDropsAwayAtTheFirstBreakAndHearsNoLaterOne()
    {
        var piece = _field.Build(() => new SceneObject("PipePiece").AddComponent<DownPipeController>());
        _field.Host.StepFrame();

        Break();
        _field.Host.AdvanceGameSeconds(0.25f);
        Assert.True(piece.Transform.Position.Y < 0f);
        _field.Host.AdvanceGameSeconds(0.4f);

        Assert.True(piece.IsDestroyed);
        // There is no assert here: a handler left behind by the destroyed piece would show itself
        // by throwing.
        Break();
        _field.Host.StepFrame();
    }
}
