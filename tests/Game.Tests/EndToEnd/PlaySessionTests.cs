using System.Numerics;
using Mergefall.Game.Bot;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests.EndToEnd;

/// <summary>
/// The whole game on the headless loop: the real registration, scenes and content, driven by the bot through the
/// pointer, then a fresh scene on the same data folder. The bot plays the economy too: it buys through the real
/// buttons, and a new scene keeps what it bought (tools/economy-trial.sh plays it for twenty minutes).
/// </summary>
public sealed class PlaySessionTests : IDisposable
{
    private const float PlaySeconds = 180f;
    private const float EconomySeconds = 5f * 60f;

    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "mergefall-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        VexRemoteConfig.Instance.variables.Remove(RemoteManager.COFFEE_BREAK_GIFT_STATUS);
        ActionManager.ClearActionManagerData();
        if (Directory.Exists(_dataPath))
        {
            Directory.Delete(_dataPath, recursive: true);
        }
    }

    private HeadlessHost OpenGame()
    {
        ActionManager.ClearActionManagerData();
        var host = new HeadlessHost();
        host.World.GetSystem<DataFolder>().FolderPath = _dataPath;
        GameSetup.Register(host.World);
        host.World.Scenes.LoadSceneNow(0);
        OnlineServices.RunStartUp(host);

        // No ad fills: a coffee break's gift would pay money that is neither a hit nor a reward.
        ((FakeAdMediation)host.World.GetSystem<SdkServices>().Ads).Fill = false;
        host.AdvanceGameSeconds(0.5f);
        return host;
    }

    private static int[] GridLevels(HeadlessHost host) =>
        [.. host.World.FindFirst<GridCreator>()!.slots.Select(s => s.CurrentBrick?.Level ?? 0)];

    [Fact]
    public void ThreeMinutesWithTheBotBreakCubesPayExactlyTheHitsAndRewardsAndANewSceneRestoresTheGrid()
    {
        int[] played;
        using (var host = OpenGame())
        {
            var world = host.World;
            var grid = world.FindFirst<GridCreator>()!;
            var level = world.FindFirst<LevelController>()!;

            // A grid from an earlier session: pairs for the bot to merge, in every slot that takes bricks. A player of an
            // earlier session has seen the tutorial.
            GameDataController.Instance!.gameData.isTutorialPlayed = true;
            var floor = level.FloorBorder!.Transform.Position.Y;
            var usable = grid.slots.Where(s => s.Transform.Position.Y > floor + 1f && s.IsSlotEmpty()).ToList();
            for (var i = 0; i < usable.Count; i += 2)
            {
                var brick = ActionManager.GetItemFromPool!(level.brickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
                brick.FloorBorder = level.FloorBorder;
                brick.SetLevel(1 + (i / 2 % 3));
                usable[i].SetBrick(brick);
            }

            ActionManager.OnSlotsUpdated!(grid.slots);

            var hits = 0;
            var rewards = 0;
            var breaks = 0;
            ActionManager.BallHitFloor += b => hits += b.Level;
            ActionManager.DownCubeBreak += c =>
            {
                breaks++;
                rewards += c.StartLevel / 4;
            };
            // A chest's coin reward flies in as well.
            ActionManager.AcceptFreeCoin += a => rewards += a;
            ActionManager.AcceptFreeThreeCoin += a => rewards += a;

            // Money must add up to the hits and rewards exactly, so this bot does not shop and coffee breaks give no gift.
            VexRemoteConfig.Instance.variables[RemoteManager.COFFEE_BREAK_GIFT_STATUS] = "false";
            RemoteManager.Instance.Init();
            var bot = new GameBot(world);
            bot.Tasks.RemoveAll(t => t is BuyUpgradeTask);
            var moneyBefore = PrefManager.GetMoney();
            var started = false;
            var startedAt = 0f;
            var end = world.Clock.Time + PlaySeconds;
            while (world.Clock.Time < end)
            {
                bot.BeforeFrame();
                host.StepFrame();
                if (startedAt == 0f && GameManager.Instance.ExecuteGame)
                {
                    startedAt = world.Clock.Time;
                }

                if (!started && startedAt > 0f && world.Clock.Time > startedAt + 1f)
                {
                    // Nine more balls once the first is out, as if bought: the upgrade event itself, without a price.
                    started = true;
                    for (var i = 0; i < 9; i++)
                    {
                        ActionManager.Upgrade!(UpgradeType.BuyBall, 0);
                    }
                }
            }

            // Let the last gesture end, hold the volleys, and let every ball come home and every coin land.
            world.Input.FeedPointer(world.Input.PointerPosition, false);
            ActionManager.OnGameStopChest!(true);
            var balls = world.FindFirst<BallManager>()!;
            var settle = world.Clock.Time + 20f;
            while (world.Clock.Time < settle && balls.ballList.Any(b => b.CurrentStateNum != (int)BallStutation.UpArea))
            {
                host.StepFrame();
            }

            host.AdvanceGameSeconds(3f);

            Assert.True(started);
            // Balls won from a chest join the ten.
            var won = GameDataController.Instance!.gameData.SpecialBallCount + GameDataController.Instance.gameData.FireBallCount;
            Assert.Equal(10 + won, balls.ballList.Count);
            Assert.True(bot.Done.GetValueOrDefault("merge") > 0, "the bot merged no bricks");
            Assert.True(breaks >= 1, "no cube broke");
            Assert.Equal(moneyBefore + hits + rewards, PrefManager.GetMoney());
            Assert.Equal(breaks, GameDataController.Instance!.gameData.DownBreakedCubeNumber);
            played = GridLevels(host);
            Assert.Contains(played, l => l > 1);
        }

        using var again = OpenGame();
        Assert.Equal(played, GridLevels(again));
    }

    private static Dictionary<UpgradeType, int> Levels() =>
        Enum.GetValues<UpgradeType>().ToDictionary(t => t, t => GameDataController.Instance!.GetUpgradeData(t).Level);

    [Fact]
    public void FiveMinutesOfANewPlayerBotThroughTheTutorialBuyBallsAndBricksWithoutEverGoingIntoDebtAndANewSceneKeepsThem()
    {
        Dictionary<UpgradeType, int> bought;
        int balls;
        using (var host = OpenGame())
        {
            var world = host.World;
            var start = Levels();
            var bot = new GameBot(world);
            var lowest = int.MaxValue;
            var end = world.Clock.Time + EconomySeconds;
            while (world.Clock.Time < end)
            {
                bot.BeforeFrame();
                host.StepFrame();
                lowest = Math.Min(lowest, PrefManager.GetMoney());
            }

            bought = Levels();
            balls = world.FindFirst<BallManager>()!.ballList.Count;
            Assert.True(lowest >= 0, "money went down to " + lowest);
            Assert.True(bought[UpgradeType.BuyBall] > start[UpgradeType.BuyBall], "no ball bought");
            Assert.True(bought[UpgradeType.BuyBrick] > start[UpgradeType.BuyBrick] + 1, "fewer than two bricks bought");
            var won = GameDataController.Instance!.gameData.SpecialBallCount + GameDataController.Instance.gameData.FireBallCount;
            Assert.Equal(bought[UpgradeType.BuyBall] + won, balls);

            // A new player: the bot went through the tutorial's slide, brick and merge, and the tutorial's brick is one purchase.
            Assert.Equal(3, bot.Done["tutorial"]);
            Assert.True(GameDataController.Instance.gameData.isTutorialPlayed);
            Assert.Equal(bot.Done["buy"] + 1, bought.Sum(b => b.Value) - start.Sum(s => s.Value));
        }

        using var again = OpenGame();
        Assert.Equal(bought, Levels());
        var row = again.World.FindFirst<UpgradeSystemController>(includeInactive: true)!;
        Assert.All(row.buttons, b => Assert.Equal((bought[b.upgradeButtonData.upgradeType] + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), b.levelText!.Text));
        again.World.FindFirst<PlayButton>()!.ButtonClick();
        again.AdvanceGameSeconds(balls * 0.2f + 1f);
        Assert.Equal(balls, again.World.FindFirst<BallManager>()!.ballList.Count);
    }
}
