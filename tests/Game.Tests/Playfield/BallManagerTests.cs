/*
 * Drives a ball manager through the hub's static delegates and through direct calls, then steps
 * the headless world and reads the resulting ball states. The constructor builds the field, pools
 * and game data first, then the manager, and stops its repeating volley check so that a test
 * decides when CheckFire runs. Spawn lays out waiting balls and FallOrder records how a volley
 * releases them. Handlers added to the hub are shared static state, so the fixture has to be
 * disposed after each test.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The ball manager on a small field: spawning, volleys and boosts.</summary>
public sealed class BallManagerTests : IDisposable
{
    private readonly FieldFixture _field = new();
    private readonly BallManager _manager;
    /// <summary>
    /// Counts FireBalls events since construction, which tells a refused volley (0) from a started
    /// one (1).
    /// </summary>
    private int _volleys;

    public BallManagerTests()
    {
        _field.AddPools(PoolType.Ball);
        _field.AddGameData();
        // The floor has to exist before the manager is built, because the factory below reads
        // FloorBorder to place the left border.
        _field.AddFloor(0f);
        _manager = _field.Build(() =>
        {
            var m = new SceneObject("BallManager").AddComponent<BallManager>();
            m.ballSpawnPoint = _field.Marker("Spawn", new Vector3(-3f, 1f, 0f));
            m.FloorBorder = _field.FloorBorder;
            m.LeftBorder = _field.Marker("LeftBorder", new Vector3(-6f, _field.FloorBorder!.Transform.Position.Y, 0f));
            m.PipeUpBorder = _field.Marker("PipeUpBorder", new Vector3(-6f, 1f, 0f));
            m.FreeFallBorder = _field.Marker("FreeFallBorder", new Vector3(3f, 8f, 0f));
            return m;
        });
        // The frame lets the manager start and schedule its repeating check. Cancelling before
        // that would leave the check to be scheduled afterwards and fire in the middle of a test.
        _field.Host.StepFrame();

        // The tests call the volley check themselves.
        _manager.CancelInvoke();
        ActionManager.FireBalls += () => _volleys++;
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Adds a ball through the manager and takes it from the end of ballList, where new balls are
    /// appended. It is then put at floor height with no speed, so x alone decides its place in the
    /// volley.
    /// </summary>
    private Ball Spawn(float x)
    {
        _manager.AddNewBall();
        var ball = _manager.ballList[^1];
        ball.Transform.Position = new Vector3(x, _field.FloorBorder!.Transform.Position.Y, 0f);
        ball.SetVelocity(0f, 0f);
        return ball;
    }

    /// <summary>Steps until no ball waits any more; returns the balls in the order they started to fall.</summary>
    private List<Ball> FallOrder(float seconds = 3f)
    {
        // States are sampled once per frame, so balls released in the same frame are listed in
        // ballList order. When time runs out the list is simply shorter; callers must compare its
        // count or content.
        var order = new List<Ball>();
        var end = _field.World.Clock.Time + seconds;
        while (_field.World.Clock.Time < end && order.Count < _manager.ballList.Count)
        {
            _field.Host.StepFrame();
            foreach (var b in _manager.ballList)
            {
                if (b.CurrentStateNum == (int)BallStutation.BrickArea && !order.Contains(b))
                {
                    order.Add(b);
                }
            }
        }

        return order;
    }

    [Fact]
    public void NoVolleyWhileABallIsInThePipeThenEveryBallFliesNearestToTheDropPointFirst()
    {
        var far = Spawn(-4f);
        var near = Spawn(2f);
        var middle = Spawn(-1f);
        var second = Spawn(1f);
        var inPipe = Spawn(-5f);
        _field.Host.StepFrame();
        // One ball in the pipe must hold back the whole volley, including the four that are ready.
        inPipe.SetBallState(inPipe.PipeState);

        _manager.CheckFire();
        _field.Host.AdvanceGameSeconds(0.5f);

        Assert.Equal(0, _volleys);
        Assert.All(new[] { far, near, middle, second }, b => Assert.Equal((int)BallStutation.UpArea, b.CurrentStateNum));

        _field.Host.AdvanceGameSeconds(1f);
        Assert.Equal((int)BallStutation.UpArea, inPipe.CurrentStateNum);
        // The ball from the pipe has now joined the up area somewhere else. Putting it back at x =
        // -5, and stopping all balls at one height, restores known distances for the order below.
        foreach (var b in _manager.ballList)
        {
            b.Transform.Position = new Vector3(b == inPipe ? -5f : b.Transform.Position.X, 0.26f, 0f);
            b.SetVelocity(0f, 0f);
        }

        _manager.CheckFire();
        var order = FallOrder();

        Assert.Equal(1, _volleys);
        // Measured from the free-fall border at x = 3, the distances are 1, 2, 4, 7 and 8, which
        // gives this order.
        Assert.Equal([near, second, middle, far, inPipe], order);
    }

    [Fact]
    public void BallsRestingInTheUpAreaAreParkedUntilTheirVolleyAndAllStillFly()
    {
        var balls = new[] { Spawn(0f), Spawn(1f), Spawn(2f) };
        // Waiting one second beyond ParkAfter makes sure the balls are parked. A parked body is
        // static and could not fall, so the volley has to turn it dynamic again.
        _field.Host.AdvanceGameSeconds(Ball.ParkAfter + 1f);
        Assert.All(balls, b => Assert.True(b.isParked && b.rb!.BodyType == Platform.Physics2D.RigidbodyType2D.Static, "a ball lying still in the up area stayed in the motion"));

        _manager.CheckFire();
        _field.Host.StepFrame();
        Assert.All(balls, b => Assert.False(b.isParked));
        Assert.All(balls, b => Assert.Equal(Platform.Physics2D.RigidbodyType2D.Dynamic, b.rb!.BodyType));
        Assert.Equal(3, FallOrder().Count);
    }

    [Fact]
    public void TheGateClosesOneSecondAfterTheLastBallOfAVolleyLeaves()
    {
        _manager.FallTimeBetweenBalls = 0.5f;
        Spawn(0f);
        Spawn(1f);
        Spawn(2f);
        _field.Host.StepFrame();
        // Both times start at -1, so if neither event comes the difference is 0 and falls outside
        // the expected range.
        var fired = -1f;
        var closed = -1f;
        ActionManager.FireBalls += () => fired = _field.World.Clock.Time;
        ActionManager.CloseGate += () => closed = _field.World.Clock.Time;

        _manager.CheckFire();
        _field.Host.AdvanceGameSeconds(3f);

        // Two gaps between three balls, then the one second after the last.
        Assert.InRange(closed - fired, 1.95f, 2.1f);
    }

    [Fact]
    public void WhileTheChestSceneIsOpenNoVolleyStartsAndAfterItTheNextCheckFires()
    {
        Spawn(0f);
        Spawn(1f);
        // Calling the hub slot directly throws if nothing has subscribed, so this also needs a
        // listener to be in place.
        ActionManager.OnGameStopChest!(true);

        _manager.CheckFire();
        _field.Host.AdvanceGameSeconds(1f);
        Assert.Equal(0, _volleys);
        Assert.All(_manager.ballList, b => Assert.Equal((int)BallStutation.UpArea, b.CurrentStateNum));

        ActionManager.OnGameStopChest!(false);
        _manager.CheckFire();
        Assert.Equal(2, FallOrder().Count);
        Assert.Equal(1, _volleys);
    }

    [Fact]
    public void TheVolleyChecksRunFiveSecondsAfterTheStartAndThenEveryThreeSeconds()
    {
        // A second manager is needed because the constructor cancelled the checks of the first.
        // Only this one raises FireBalls here.
        var manager = _field.Build(() => new SceneObject("Second").AddComponent<BallManager>());
        var checks = new List<float>();
        _field.Host.StepFrame();
        var started = _field.World.Clock.Time;
        ActionManager.FireBalls += () => checks.Add(_field.World.Clock.Time - started);

        // The window ends after the third check at 11 s and well before a fourth at 14 s.
        _field.Host.AdvanceGameSeconds(11.5f);

        // An empty field counts as all waiting, so every check fires.
        Assert.Equal(3, checks.Count);
        Assert.Equal(5f, checks[0], 1);
        Assert.Equal(8f, checks[1], 1);
        Assert.Equal(11f, checks[2], 1);
        _ = manager;
    }

    [Fact]
    public void DuringARainbowBoostEveryBallShowsTwiceTheStartLevelAndAfterItEachItsOwnKind()
    {
        var boosting = false;
        // The test answers the hub's question itself. The flag is switched before the matching
        // event is raised, so code that asks during the event gets the new answer.
        ActionManager.IsRainbwActive = () => boosting;
        _manager.ballStartLevel = 3;
        var normal = Spawn(0f);
        _manager.AddSpecialBall();
        var special = _manager.ballList[^1];
        _field.Host.StepFrame();

        boosting = true;
        ActionManager.SpecialBallEra!();
        var late = Spawn(2f);
        _field.Host.StepFrame();
        // Start level 3 doubles to 6. The special ball is already at 6 and must not double again,
        // and a ball added during the boost gets 6 too.
        Assert.Equal([6, 6, 6], new[] { normal.Level, special.Level, late.Level });
        Assert.All(_manager.ballList, b => Assert.True(b._specialBallModel!.ActiveSelf));

        boosting = false;
        ActionManager.SpecialBallEraEnd!();
        // The late ball drops to 3 although it has not been shown as a normal ball before; the
        // special one keeps its 6.
        Assert.Equal([3, 6, 3], new[] { normal.Level, special.Level, late.Level });
        Assert.True(normal._normalBallModel!.ActiveSelf);
        Assert.True(special._specialBallModel!.ActiveSelf);
    }

    [Fact]
    public void BuyingABallAddsOneAndBuyingABallLevelRaisesTheStartLevelForTheNextPipeTrip()
    {
        var data = GameDataController.Instance!;
        ActionManager.Upgrade!(UpgradeType.BuyBall, 1);
        Assert.Single(_manager.ballList);

        ActionManager.Upgrade!(UpgradeType.BuyBallLevel, 1);
        Assert.Equal(data.GetUpgradeData(UpgradeType.BuyBallLevel).Level, _manager.ballStartLevel);
        Assert.Equal(2, _manager.ballStartLevel);
        // The ball bought earlier keeps level 1 for now; only the manager's start level has moved
        // to 2.
        Assert.Equal(1, _manager.ballList[0].Level);
        Assert.Equal(2, ActionManager.GetBallStartLevel!());
    }

    [Fact]
    public void ABrickTouchShowsTheSumOfAllBallLevels()
    {
        var label = new SceneObject("Total").AddComponent<Platform.Rendering.TextMesh>();
        _manager.BallTotalLevel = label;
        var a = Spawn(0f);
        var b = Spawn(1f);

        // LevelUp stands in for the brick touch: 1 + 4 and 1 + 2 make 5 + 3 = 8.
        a.LevelUp(4);
        b.LevelUp(2);
        _field.Host.StepFrame();

        Assert.Equal("8", label.Text);
    }
}
