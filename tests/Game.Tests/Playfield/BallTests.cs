/*
 * Follows a single ball through its cycle of falling past bricks, running along the floor, rising
 * in the pipe and waiting in the up area, and checks the level and look of each ball kind. Tests
 * place bricks, spawn a ball, switch it to a state and let RunUntil step frames until something is
 * reached. Pools and the floor must be set up before the first frame, since PlaceBrick and the
 * balls depend on them. Events arrive through the hub's static delegates, so the field is disposed
 * after each test.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>One ball on a small field: a floor and real bricks in real slots.</summary>
public sealed class BallTests : IDisposable
{
    private readonly FieldFixture _field = new();
    /// <summary>
    /// Collects the balls reported by BallHitFloor. It serves as the stop condition of a run and,
    /// through Assert.Single, as proof that the floor was reported once.
    /// </summary>
    private readonly List<Ball> _hitFloor = [];

    public BallTests()
    {
        _field.AddPools(PoolType.Ball, PoolType.Slot, PoolType.Brick);
        _field.AddFloor(0f);
        ActionManager.BallHitFloor += _hitFloor.Add;
        _field.Host.StepFrame();
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Fetches a slot at the wanted place and a brick at zero; the brick gets its place from the
    /// slot through SetBrick. Floor border and level are set before that hand-over. The pools must
    /// have been added, or the hub call fails.
    /// </summary>
    private Brick PlaceBrick(Vector3 at, int level)
    {
        var slot = ActionManager.GetItemFromPool!(PoolType.Slot, at, null)!.GetComponent<Slot>()!;
        slot.FloorBorder = _field.FloorBorder;
        var brick = ActionManager.GetItemFromPool!(PoolType.Brick, Vector3.Zero, null)!.GetComponent<Brick>()!;
        brick.FloorBorder = _field.FloorBorder;
        brick.SetLevel(level);
        slot.SetBrick(brick);
        return brick;
    }

    /// <summary>
    /// Tests the condition before each frame and gives up silently after the given game seconds.
    /// Callers must therefore assert the outcome themselves.
    /// </summary>
    private void RunUntil(Func<bool> done, float seconds = 5f)
    {
        var end = _field.World.Clock.Time + seconds;
        while (!done() && _field.World.Clock.Time < end)
        {
            _field.Host.StepFrame();
        }
    }

    [Theory]
    [InlineData("start 1: colour entry 6", 1)]
    [InlineData("start 17: colour entry 22 mod 20 = 2", 17)]
    public void ABallThatTouchesBricksOfLevelsTwoAndThreeReachesTheFloorFiveLevelsUp(string name, int start)
    {
        _ = name;
        // The ball glances off the level-2 brick to the left and lands on the level-3 brick, then rolls off.
        PlaceBrick(new Vector3(0.55f, 4f, 0f), 2);
        PlaceBrick(new Vector3(-2.6f, 1.6f, 0f), 3);
        // Gives the bricks time to settle before a ball can reach them.
        _field.Host.AdvanceGameSeconds(0.5f);
        var ball = _field.SpawnBall(new Vector3(0f, 6f, 0f), start);
        var hits = 0;
        ActionManager.BrickHit += () => hits++;

        ball.SetBallState(ball.BrickPhysicsState);
        RunUntil(() => _hitFloor.Count > 0);

        Assert.Same(ball, Assert.Single(_hitFloor));
        Assert.Equal((int)BallStutation.DownCubeArea, ball.CurrentStateNum);
        Assert.Equal("FloorState", ball.CurrentStateName);
        Assert.Equal(2, hits);
        // Each touch adds the brick's level: 2 + 3 = 5, so the two rows end at 6 and 22.
        Assert.Equal(start + 5, ball.Level);
        Assert.Equal((start + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), ball.LevelText!.Text);
        var colors = ball._ballColorData!;
        // The colour tables are indexed by level modulo 20, so level 22 wraps round to entry 2
        // while the label still shows 22.
        var entry = (start + 5) % 20;
        Assert.Equal(colors.BallColors[entry], ball._meshRenderer!.ResolveColor(ShaderProperty.BaseColor, default));
        Assert.Equal(colors.BallShadowColors[entry], ball._meshRenderer.ResolveColor(ShaderProperty.ShadeColor, default));
    }

    [Fact]
    public void ABallBalancedOnTopOfABrickIsNudgedOff()
    {
        // Let down dead centre on a brick the ball would balance on its top for ever: the fall is symmetric.
        var brick = PlaceBrick(new Vector3(0f, 2f, 0f), 1);
        _field.Host.AdvanceGameSeconds(0.5f);
        var ball = _field.SpawnBall(new Vector3(0f, 2.8f, 0f));
        ball.SetBallState(ball.BrickPhysicsState);
        // The short limit makes the nudge part of the result: a ball still balanced after 2.5 s
        // leaves _hitFloor empty and fails.
        RunUntil(() => _hitFloor.Count > 0, seconds: 2.5f);

        Assert.Equal(1, ball.Nudges);
        Assert.Same(ball, Assert.Single(_hitFloor));
        Assert.True(brick.IsResting);
    }

    [Fact]
    public void AfterTheFloorTheBallRollsToThePipeRisesAndRejoinsTheUpAreaAtTheStartLevel()
    {
        var ball = _field.SpawnBall(new Vector3(2f, 3f, 0f), 4);
        // Raises the ball from 4 to 13, so that the final level of 4 shows a real reset.
        ball.LevelUp(9);
        var states = new List<int>();
        ball.SetBallState(ball.BrickPhysicsState);
        // The condition also does the recording: it runs before every step and adds a state only
        // when it differs from the last. The run ends in the frame where the fourth state appears,
        // so the position checks below see the ball as it leaves the pipe.
        RunUntil(() =>
        {
            if (states.Count == 0 || states[^1] != ball.CurrentStateNum)
            {
                states.Add(ball.CurrentStateNum);
            }

            return states.Count == 4;
        }, 10f);

        Assert.Equal([0, 1, 2, 3], states);
        Assert.Equal(ball.PipeUpBorder!.Transform.Position.X, ball.Transform.Position.X, 1);
        Assert.Equal(ball.PipeUpBorder.Transform.Position.Y, ball.Transform.Position.Y, 1);
        Assert.Equal(4, ball.Level);
        Assert.Equal(PlayfieldLayers.BallPhy, ball.SceneObject.Layer);
        Assert.False(ball.isFollowGround);
    }

    [Fact]
    public void ABallRisingInThePipeStaysWhereItIsWhileTheGameIsPaused()
    {
        var ball = _field.SpawnBall(new Vector3(2f, 3f, 0f), 1);
        ball.SetBallState(ball.BrickPhysicsState);
        RunUntil(() => ball.CurrentStateNum == (int)BallStutation.PipeArea, 10f);
        _field.Host.AdvanceGameSeconds(0.5f);
        var rising = ball.Transform.Position.Y;
        // The ball has to be clearly above the floor first, otherwise being pulled back to it
        // could go unnoticed.
        Assert.True(rising > _field.FloorBorder!.Transform.Position.Y + 1f);

        // The floor pin belongs to the floor run only; in the pipe nothing pulls the ball back down.
        _field.Host.AdvanceRealSecondsPaused(0.5f);

        Assert.Equal((int)BallStutation.PipeArea, ball.CurrentStateNum);
        Assert.Equal(rising, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void ABallPushedUnderTheFloorStillCountsAsOnTheFloorAndIsPutBackOnIt()
    {
        var ball = _field.SpawnBall(new Vector3(0f, 3f, 0f), 1);
        ball.SetBallState(ball.BrickPhysicsState);
        // Moves the ball below the floor directly, with no contact on the way, so the floor state
        // has to follow from its height.
        ball.Transform.Position = new Vector3(0f, -4f, 0f);

        _field.Host.StepFrame();
        Assert.Equal((int)BallStutation.DownCubeArea, ball.CurrentStateNum);

        _field.Host.AdvanceGameSeconds(1.2f);
        Assert.Equal(_field.FloorBorder!.Transform.Position.Y, ball.Transform.Position.Y, 3);
    }

    /// <summary>
    /// All rows use start level 3: normal keeps it, special doubles it to 6 and fire triples it to
    /// 9. The two boosts must look and count like the lasting kind they imitate.
    /// </summary>
    public static TheoryData<string, Action<Ball>, int, string> Kinds => new()
    {
        { "normal", b => b.MakeNormalBall(), 3, "NormalModel" },
        { "special", b => b.MakeSpecialBall(), 6, "SpecialModel" },
        { "fire", b => b.MakeFireBall(), 9, "FireModel" },
        { "rainbow boost", b => b.MakeTempSpecialBall(), 6, "SpecialModel" },
        { "fire boost", b => b.MakeTempFireBall(), 9, "FireModel" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindShowsItsOwnModelAndTrailAndItsMultipleOfTheStartLevel(string name, Action<Ball> make, int level, string model)
    {
        _ = name;
        var ball = _field.SpawnBall(Vector3.Zero, 3);
        make(ball);

        Assert.Equal(level, ball.Level);
        SceneObjectShown(ball, model);
        // Both arrays list normal, special, fire in the same order, so equal indexes mean that the
        // trail belongs to the visible model. Keep them aligned when adding a kind.
        var trails = new[] { ball._normalBallTrail!, ball._specialBallTrail!, ball._fireBallTrail! };
        var models = new[] { ball._normalBallModel!, ball._specialBallModel!, ball._fireBallModel! };
        Assert.Equal(1, trails.Count(t => t.ActiveSelf));
        Assert.Equal(Array.IndexOf(models, models.Single(m => m.ActiveSelf)), Array.IndexOf(trails, trails.Single(t => t.ActiveSelf)));
    }

    private static void SceneObjectShown(Ball ball, string model)
    {
        var models = new[] { ball._normalBallModel!, ball._specialBallModel!, ball._fireBallModel! };
        // Single throws when no model or more than one is active, so this also proves that the
        // others are hidden.
        Assert.Equal(model, models.Single(m => m.ActiveSelf).Name);
    }
}
