using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Templates;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>
/// The real field with far more balls than the tray holds: the pile above the tray, the pressure it puts on the
/// walls and the floor jumping back up under resting balls must never put a ball out of the field.
/// </summary>
public sealed class CrowdedFieldTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly BallManager _manager;

    public CrowdedFieldTests()
    {
        _game.EnterGameScene(frames: 1);
        _game.Host.AdvanceGameSeconds(0.3f);
        GameDataController.Instance!.gameData.isTutorialPlayed = true;
        GameManager.Instance.GameStart?.Invoke();
        _manager = _game.World.FindFirst<BallManager>()!;
        _game.Host.StepFrames(30);
    }

    public void Dispose() => _game.Dispose();

    // Outside the outer faces of the tray's wall and the right wall, or under the deepest floor.
    private static bool IsOut(Vector3 p) =>
        p.X < -LevelTemplates.FieldHalfWidth - 2f || p.X > LevelTemplates.FieldHalfWidth + 1f || p.Y < LevelTemplates.DeepestFloorTop - 2f;

    [Fact]
    public void FiveHundredBallsBoughtInAQuickRunAllStayInTheField()
    {
        var pipe = _game.World.FindFirst<BallPipeController>()!;
        var escaped = new HashSet<Ball>();
        void Look()
        {
            foreach (var b in _manager.ballList)
            {
                if (IsOut(b.Transform.Position))
                {
                    escaped.Add(b);
                }
            }
        }

        // A ball every frame, as fast as the buy button can be pressed: the pile climbs far above the tray.
        while (_manager.ballList.Count < 500)
        {
            _manager.AddNewBall();
            _game.Host.StepFrame();
            Look();
        }

        for (var i = 0; i < 60 && pipe.breakedCubeNumber < LevelTemplates.CycleBoxNum; i++)
        {
            _game.Host.AdvanceGameSeconds(0.25f);
            Look();
        }

        Assert.True(pipe.breakedCubeNumber >= LevelTemplates.CycleBoxNum, "the column never jumped back up");
        Assert.True(_manager.ballList.Max(b => b.Transform.Position.Y) > LevelTemplates.GateTop + 1f, "the pile never rose above the tray");
        Assert.Empty(escaped.Select(b => b.Transform.Position));
    }

    [Fact]
    public void ABallLyingOnTheSunkFloorIsStillOnItAfterTheColumnJumpsBack()
    {
        var column = _game.World.FindFirst<DownCubesManager>()!;
        for (var i = 0; i < LevelTemplates.CycleBoxNum - 1; i++)
        {
            column.downCubes[0].ReduceLevel(1_000_000);
            _game.Host.AdvanceGameSeconds(0.3f);
        }

        // A waiting ball pressed out of the pile into the field lies on the floor until its volley.
        _manager.AddNewBall();
        var ball = _manager.ballList[^1];
        ball.Transform.Position = new Vector3(1f, LevelTemplates.DeepestFloorTop + BallTemplate.Radius, 0f);
        ball.SetVelocity(0f, 0f);
        _game.Host.AdvanceGameSeconds(0.3f);

        column.downCubes[0].ReduceLevel(1_000_000);
        _game.Host.AdvanceGameSeconds(1.5f);

        Assert.InRange(ball.Transform.Position.Y, LevelTemplates.FloorTop, LevelTemplates.FloorTop + 1f);
    }
}
