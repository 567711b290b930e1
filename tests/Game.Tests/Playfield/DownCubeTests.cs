/*
 * Builds a ten-cube column on a small field and drives it mostly through
 * ActionManager.BallHitFloor, which hits the top cube. Column prepares game data and the manager,
 * Ball supplies a hit of a chosen strength, and the tests then read cube levels, labels, money,
 * analytics and pooled objects. Setup that influences a build or a reward, such as remote values,
 * coin flights or fake analytics, has to come before Column. The last tests compare pooled broken
 * cubes with newly built ones by reseeding the world's random source, with Pose as the snapshot.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>The cube column on a small field: strengths, hits, breaks, rewards and the analytics of a break.</summary>
public sealed class DownCubeTests : IDisposable
{
    private readonly FieldFixture _field = new();

    public DownCubeTests()
    {
        _field.AddPools(PoolType.Ball, PoolType.DownCube, PoolType.BreakedDownCube, PoolType.FireDown, PoolType.GhostText, PoolType.Key, PoolType.Chest, PoolType.SpecialBall);
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Game data goes in before the manager is built, and one frame runs before the column is
    /// handed out. The special cube number 100 lies outside the ten cubes of a column started at 0,
    /// so those tests meet plain cubes only.
    /// </summary>
    private DownCubesManager Column(int brokenCubes, params int[] prefixed)
    {
        _field.AddGameData(brokenCubes);
        var manager = _field.Build(() =>
        {
            var m = new SceneObject("DownCubesManager").AddComponent<DownCubesManager>();
            m.PrefixedLevels = [.. prefixed];
            m.colors = [Color.Red, Color.Green, Color.Blue];
            m.specialCubeSO = new SpecialCubeSO { specialCubes = [new SpecialCube { cubeNumber = 100 }] };
            return m;
        });
        _field.Host.StepFrame();
        return manager;
    }

    /// <summary>Coin flights to a counter in the world, as the game scene sets them up.</summary>
    private void AddCoinFlights() => _field.Build(() =>
    {
        var money = new SceneObject("MoneyParticle").AddComponent<MoneyParticle>();
        money.currencyParticles = [new CurrencyParticleStruct { currenyType = CurrencyType.Gold, particlePrefab = _field.World.Templates.Get(FeedbackTemplates.Coin) }];
        var status = new SceneObject("Status").AddComponent<StatusBarFieldsController>();
        status.statusBarFields = [new StatusBarField { currencyType = CurrencyType.Gold, fieldTR = _field.Marker("Counter", new Vector3(0f, 10f, 0f)) }];
        return money;
    });

    private Ball Ball(int level, bool fire = false)
    {
        var ball = _field.SpawnBall(new Vector3(1f, -4f, 0f), 1);
        if (fire)
        {
            ball.MakeFireBall();
        }

        // Assigned last, so the ball has exactly the requested level whatever spawning and the
        // fire conversion left in it.
        ball.Level = level;
        return ball;
    }

    /// <summary>
    /// Each row gives the first six start levels and then the first six current levels. Steps count
    /// from zero, so step 3 is 12 + 10 * 9 = 102 and step 7 is 12 + 10 * 49 = 502. The multiplier
    /// changes only the current level of cubes beyond the list: 102 * 1.5 = 153, while the start
    /// level stays 102.
    /// </summary>
    public static TheoryData<string, int, string?, int[], int[]> Strengths => new()
    {
        { "fresh save: the list, then 12 + 10 s^2", 0, null, [5, 8, 12, 102, 172, 262], [5, 8, 12, 102, 172, 262] },
        { "fresh save, multiplier 1.5: the list stays, the rule scales", 0, "1.5", [5, 8, 12, 102, 172, 262], [5, 8, 12, 153, 258, 393] },
        { "seven cubes broken before: the first cube is step 7", 7, null, [502, 652, 822, 1012, 1222, 1452], [502, 652, 822, 1012, 1222, 1452] },
    };

    /// <summary>
    /// Negative counts become 0 and counts above MaxBrokenCubes become that maximum. One billion is
    /// within the limit and keeps its step, but 10 * s^2 is then 10^19, more than even a long can
    /// hold, so the strength itself must be kept positive.
    /// </summary>
    [Theory]
    [InlineData("negative", -7, 0)]
    [InlineData("the largest int", int.MaxValue, DownCubesManager.MaxBrokenCubes)]
    [InlineData("large enough to overflow the quadratic rule", 1_000_000_000, 1_000_000_000)]
    public void ABrokenCubeCountOutsideWhatTheColumnCanBuildIsClamped(string name, int broken, int firstStep)
    {
        // The name only labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        var column = Column(broken, 5, 8, 12);

        Assert.Equal(10, column.downCubes.Count);
        // Range throws when its last number would pass int.MaxValue, so this also needs
        // MaxBrokenCubes to leave room for ten steps.
        Assert.Equal(Enumerable.Range(firstStep, 10), column.downCubes.Select(c => c.stepLevel));
        Assert.All(column.downCubes, c => Assert.True(c.Level > 0 && c.StartLevel > 0));
    }

    [Theory]
    [MemberData(nameof(Strengths))]
    public void CubeStrengthFollowsTheFixedListThenTheQuadraticRule(string name, int broken, string? multiplier, int[] startLevels, int[] levels)
    {
        _ = name;
        if (multiplier != null)
        {
            // Stored as text and set before the column exists, because the levels are checked as
            // they stand right after the build.
            VexRemoteConfig.Instance.variables[RemoteManager.DOWN_CUBE_POWER_MULTIPLIER] = multiplier;
        }

        var column = Column(broken, 5, 8, 12);

        Assert.Equal(10, column.downCubes.Count);
        Assert.Equal(startLevels, column.downCubes.Take(6).Select(c => c.StartLevel));
        Assert.Equal(levels, column.downCubes.Take(6).Select(c => c.Level));
        Assert.Equal(Enumerable.Range(broken, 10), column.downCubes.Select(c => c.stepLevel));
        // Labels count from one while steps count from zero: with 7 cubes broken the top cube
        // reads Lv.8.
        Assert.Equal("Lv." + (broken + 1), column.downCubes[0].StepLevelText!.Text);
        Assert.Equal(levels[0].ToString(System.Globalization.CultureInfo.InvariantCulture), column.downCubes[0].LevelText!.Text);
        Assert.Equal(12, column.lastPrefixedLevel);
    }

    /// <summary>
    /// The tenth is an integer division: 95 / 10 = 9 leaves 86, and 11 / 10 = 1 leaves 10.
    /// </summary>
    [Theory]
    [InlineData("level 95 loses a tenth", 95, 86)]
    [InlineData("level 10 loses one", 10, 9)]
    [InlineData("level 11 loses one (11 / 10)", 11, 10)]
    public void AFireBallTakesATenthOfTheCubesLevelWhateverItsOwnLevel(string name, int cubeLevel, int left)
    {
        _ = name;
        var cube = Column(0, 500).downCubes[0];
        // Lowered after being built at 500, which shows that the share comes from the current
        // level; a tenth of the start level would be 50 and break any of these cubes.
        cube.Level = cubeLevel;
        var money = _field.Money;

        cube.GetHit(40, Ball(40, fire: true));

        Assert.Equal(left, cube.Level);
        // The pay is the full hit of 40 even though the cube lost at most 9 levels.
        Assert.Equal(money + 40, _field.Money);
        Assert.NotNull(cube.GetComponentInChildren<DownCubeFireController>());
    }

    [Fact]
    public void ANormalHitPaysTheBallsLevelPopsItsTextAndTakesTheLevelOff()
    {
        var cube = Column(0, 500).downCubes[0];
        var money = _field.Money;

        // Goes through the delegate instead of GetHit, so it also proves that a floor hit reaches
        // the top cube: 500 - 37 = 463.
        ActionManager.BallHitFloor!(Ball(37));

        Assert.Equal(463, cube.Level);
        Assert.Equal("463", cube.LevelText!.Text);
        Assert.Equal(money + 37, _field.Money);
        var ghost = cube.GetComponentInChildren<GhostText>();
        Assert.Equal("+37", ghost!.text!.Text);
    }

    [Fact]
    public void ABrokenCubePaysAQuarterOfItsStartLevelOnceWhenTheFirstCoinLandsAndTheColumnStaysTen()
    {
        // The break reward is paid by a landing coin, so the coin prefab and the counter it flies
        // to must exist before the cube breaks.
        AddCoinFlights();
        var column = Column(0, 7, 30, 40);
        var first = column.downCubes[0];
        var money = _field.Money;

        // Exactly the top cube's level, so this one hit brings it to zero and breaks it.
        ActionManager.BallHitFloor!(Ball(7));

        Assert.Equal(money + 7, _field.Money);
        Assert.DoesNotContain(first, column.downCubes);
        Assert.Equal(10, column.downCubes.Count);
        Assert.Equal(1, GameDataController.Instance!.gameData.DownBreakedCubeNumber);
        // Steps 0 to 9 lose step 0 at the top and gain step 10 at the bottom, which keeps the
        // count at ten.
        Assert.Equal(10, column.downCubes[^1].stepLevel);
        Assert.False(first.SceneObject.ActiveSelf);

        _field.Host.AdvanceGameSeconds(0.5f);
        // Half a second after the break no coin has landed, so only the hit itself has been paid.
        Assert.Equal(money + 7, _field.Money);
        _field.Host.AdvanceGameSeconds(1.2f);
        // A quarter of the start level in whole numbers: 7 / 4 = 1.
        Assert.Equal(money + 7 + 1, _field.Money);
        _field.Host.AdvanceGameSeconds(2f);
        // Two more seconds give any later coins time to land; a payment for each coin would show
        // up here.
        Assert.Equal(money + 7 + 1, _field.Money);
    }

    [Fact]
    public void StepLabelsCountDownTheColumnAndTheCubeAfterABreakTakesTheNextStep()
    {
        var column = Column(0, 7, 30, 40);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Lv." + i), column.downCubes.Select(c => c.StepLevelText!.Text));

        ActionManager.BallHitFloor!(Ball(7));

        Assert.Equal("Lv.11", column.downCubes[^1].StepLevelText!.Text);
    }

    [Fact]
    public void TheFirstBreakSendsTheAnalyticsEventCubeBroke0()
    {
        var sent = _field.World.GetSystem<Platform.Sdk.SdkServices>().UseFakes();
        // Read only to bring the instance into being, and only after the fakes are in place, so
        // that the events end up where the test can read them.
        _ = FB_Init.Instance;
        var column = Column(0, 3, 30, 40);

        ActionManager.BallHitFloor!(Ball(3));
        // Leaves the second cube at 30 - 29 = 1. A hit that does not break must send nothing, so
        // the list below still holds a single event; the next hit of 1 breaks the cube and sends
        // number 1.
        ActionManager.BallHitFloor!(Ball(29));

        Assert.Equal(["cube_broke_0"], sent.Of(Platform.Sdk.AnalyticsSdkNames.AppAnalytics).Select(e => e.Name));
        ActionManager.BallHitFloor!(Ball(1));
        Assert.Equal("cube_broke_1", sent.Of(Platform.Sdk.AnalyticsSdkNames.AppAnalytics)[^1].Name);
        _ = column;
    }

    [Fact]
    public void ACubeTakenAgainFromThePoolShowsItsNewStrength()
    {
        // Twelve different strengths and twelve breaks: more than the ten cubes on show, so the
        // column has to be refilled throughout and a label left over from an earlier use would
        // differ from the cube's level.
        var column = Column(0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24);
        for (var i = 0; i < 12; i++)
        {
            // The top cube is looked up again on each pass, since every break moves the next one
            // up, and a ball of its own level breaks it in one hit.
            var top = column.downCubes[0];
            ActionManager.BallHitFloor!(Ball(top.Level));
        }

        Assert.All(column.downCubes, c => Assert.Equal(c.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), c.LevelText!.Text));
    }

    [Fact]
    public void ItemsRideOnTheirCubeNumbersAndRepeatOnceAfterTheLastNumber()
    {
        // Builds its own manager because Column has a fixed special cube list. With the single
        // prefixed level 1, the rest follow the quadratic rule.
        _field.AddGameData();
        var column = _field.Build(() =>
        {
            var m = new SceneObject("DownCubesManager").AddComponent<DownCubesManager>();
            m.PrefixedLevels = [1];
            m.colors = [Color.Red];
            m.specialCubeSO = new SpecialCubeSO
            {
                specialCubes =
                [
                    new SpecialCube { cubeNumber = 2, cubeType = SpecialCubeType.Key, rewardType = RewardType.FireBall },
                    new SpecialCube { cubeNumber = 4, cubeType = SpecialCubeType.Chest, rewardType = RewardType.Coin },
                ],
            };
            return m;
        });
        _field.Host.StepFrame();

        string Kind(DownCube c) => c.specialItem?.specialCubeType.ToString() ?? "-";
        // Cube numbers count from zero, so 2 and 4 are the third and fifth cubes. After the last
        // number, 4, the list runs again from there: 2 + 4 = 6 and 4 + 4 = 8.
        Assert.Equal(["-", "-", "Key", "-", "Chest", "-", "Key", "-", "Chest", "-"], column.downCubes.Select(Kind));
        Assert.True(column.downCubes[2].specialItem!.isFireBall);
        // A cube that carries an item shows no step label.
        Assert.Equal("", column.downCubes[2].StepLevelText!.Text);
        Assert.Equal(SpecialCubeType.Key, ActionManager.GetUpperSpecialDownCube!());
        Assert.Same(column.downCubes[0], ActionManager.GetUpperDownCube!());

        var keys = new List<(bool, bool)>();
        // Subscribed before the breaks so that no key is missed. Three breaks remove cubes 0, 1
        // and 2, and only the third carries a key; its fire ball reward arrives as the second
        // flag.
        ActionManager.OnKeyEarned += (ball, fire) => keys.Add((ball, fire));
        for (var i = 0; i < 3; i++)
        {
            ActionManager.BallHitFloor!(Ball(column.downCubes[0].Level));
        }

        Assert.Equal([(false, true)], keys);
        // With the key cube gone, the chest on cube 4 is the nearest item from the top.
        Assert.Equal(SpecialCubeType.Chest, ActionManager.GetUpperSpecialDownCube!());
    }

    [Fact]
    public void ABrokenCubeGoesBackToItsPoolAndIsTakenAgainAsIfNewlyBuilt()
    {
        // The column itself is not needed here, only the game data and the running world that come
        // with it.
        Column(0, 5);
        var first = ActionManager.GetItemFromPool!(PoolType.BreakedDownCube, new Vector3(0f, 2f, 0f), null)!;
        var pieces = first.Transform.GetChild(0);
        // Taken before Init, so it holds the places the pieces must return to when the copy is
        // reused.
        var built = Pose(pieces);
        first.GetComponent<DownCubePieceController>()!.Init(1f, 0f, 0f, 1f);
        _field.Host.AdvanceGameSeconds(1f);
        Assert.NotEqual(built.Select(p => p.Position), Pose(pieces).Select(p => p.Position));

        // Pieces shrunk after two seconds; after three the copy is back in its pool, inactive.
        _field.Host.AdvanceGameSeconds(2.2f);
        Assert.False(first.ActiveSelf);

        // Taken again (the pool is first in, first out: its other, untouched copy goes first), from a known random
        // state: the same places as built, and the same burst a copy built now from that state gets.
        ActionManager.GetItemFromPool!(PoolType.BreakedDownCube, Vector3.Zero, null);
        _field.World.Random.Reseed(42);
        var again = ActionManager.GetItemFromPool!(PoolType.BreakedDownCube, Vector3.Zero, null)!;
        Assert.Same(first, again);
        // The same seed again, so the new copy draws the same random numbers as the reused one
        // did.
        _field.World.Random.Reseed(42);
        var fresh = _field.World.Templates.Instantiate(_field.World.Templates.Get(CubeTemplates.BreakedDownCube));
        Assert.Equal(Pose(fresh.Transform.GetChild(0)), Pose(pieces));
        // Velocity and spin are left out here: the first snapshot drew its burst from another
        // random state, so only the places, rotations and scales can match it.
        Assert.Equal(built.Select(p => (p.Position, p.Rotation, p.Scale)), Pose(pieces).Select(p => (p.Position, p.Rotation, p.Scale)));
    }

    [Fact]
    public void ABrokenCubeMadeAheadForADryPoolBurstsAndDrawsAsOneBuiltThen()
    {
        Column(0, 5);
        // The pool starts with two copies; taking both leaves it dry, and the third request has to
        // produce another one.
        ActionManager.GetItemFromPool!(PoolType.BreakedDownCube, Vector3.Zero, null);
        ActionManager.GetItemFromPool!(PoolType.BreakedDownCube, Vector3.Zero, null);

        _field.World.Random.Reseed(42);
        var spare = ActionManager.GetItemFromPool!(PoolType.BreakedDownCube, new Vector3(0f, 2f, 0f), null)!;
        // The next random number reveals how many were drawn before it. If supplying the spare
        // used more or fewer draws than a direct build, the comparison at the end would fail.
        var next = _field.World.Random.Value;
        // The pool counts the extra copy as its own: 2 + 1 = 3.
        Assert.Equal(3, _field.Pools!.pools.First(p => p.type == PoolType.BreakedDownCube).size);
        Assert.True(spare.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 2f, 0f), spare.Transform.Position);

        _field.World.Random.Reseed(42);
        var fresh = _field.World.Templates.Instantiate(_field.World.Templates.Get(CubeTemplates.BreakedDownCube));
        Assert.Equal(Pose(fresh.Transform.GetChild(0)), Pose(spare.Transform.GetChild(0)));
        Assert.Equal(_field.World.Random.Value, next);
    }

    /// <summary>
    /// Records local values, so copies standing at different places in the world still compare
    /// equal. Every child of the holder must have a Rigidbody3D, and the order of the children
    /// matters in the comparison.
    /// </summary>
    private static List<(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Velocity, Vector3 Spin)> Pose(Transform holder)
    {
        var pose = new List<(Vector3, Quaternion, Vector3, Vector3, Vector3)>();
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var piece = holder.GetChild(i);
            var body = piece.SceneObject.GetComponent<Mergefall.Platform.Physics3D.Rigidbody3D>()!;
            pose.Add((piece.LocalPosition, piece.LocalRotation, piece.LocalScale, body.Velocity, body.AngularVelocity));
        }

        return pose;
    }
}
