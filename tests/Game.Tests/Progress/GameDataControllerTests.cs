using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Progress;

public sealed class GameDataControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempDataFolder _folder;

    public GameDataControllerTests()
    {
        ActionManager.ClearActionManagerData();
        _folder = new TempDataFolder(_host.World);
    }

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        _folder.Dispose();
        _host.Dispose();
    }

    private string SavePath => _folder.File("GameData.json");

    /// <summary>A fresh controller, as a new game scene makes one; the old one and the hub go first.</summary>
    private GameDataController Open()
    {
        foreach (var old in _host.World.FindAll<GameDataController>())
        {
            _host.World.DestroyImmediate(old.SceneObject);
        }

        ActionManager.ClearActionManagerData();
        _host.World.BeginBuild();
        var controller = new SceneObject("GameDataController").AddComponent<GameDataController>();
        controller.dataManager = new DataManager();
        _host.World.EndBuild();
        return controller;
    }

    private List<Slot> Slots(params int[] levels)
    {
        var list = new List<Slot>();
        foreach (var level in levels)
        {
            var slot = new SceneObject("slot").AddComponent<Slot>();
            if (level > 0)
            {
                slot.CurrentBrick = new SceneObject("brick").AddComponent<Brick>();
                slot.CurrentBrick.Level = level;
            }

            list.Add(slot);
        }

        return list;
    }

    private static int[] Upgrades(GameData data) =>
        [.. new[] { UpgradeType.BuyBall, UpgradeType.BuyBrick, UpgradeType.BuyBallLevel }
            .Select(t => data.UpgradeDatas.First(u => u.UpgradeType == t).Level)];

    [Fact]
    public void AFirstRunAddsStartingMoneyAndOneBallAndWritesTheRecord()
    {
        PrefManager.SetMoney(40);
        var c = Open();
        Assert.Equal(190, PrefManager.GetMoney());
        Assert.Equal([1, 0, 1], Upgrades(c.gameData));
        Assert.Same(c.gameData, ActionManager.GameData!());

        var text = File.ReadAllText(SavePath);
        Assert.StartsWith("{\n    \"name\": [", text);
        Assert.Contains("\"UpgradeType\": 2", text);
        Assert.Contains("\"isRewardedFireEnabled\": false", text);
    }

    [Fact]
    public void TheSavedRecordSurvivesANewSceneWithoutChangingMoney()
    {
        var first = Open();
        ActionManager.Upgrade!(UpgradeType.BuyBrick, 0);
        first.DownCubeBreaked();
        ActionManager.SlotListCreated!(Slots(0, 3, 0));
        ActionManager.OnSlotsUpdated!(Slots(2, 3, 0));
        var money = PrefManager.GetMoney();

        var second = Open();
        Assert.Equal(money, PrefManager.GetMoney());
        Assert.Equal([1, 1, 1], Upgrades(second.gameData));
        Assert.Equal(1, second.gameData.DownBreakedCubeNumber);
        Assert.Equal([2, 3, 0], second.gameData.MapData.SlotDatas.Select(s => s.CurrentBrickLevel));
    }

    [Fact]
    public void LoadingNEntriesIntoAGridOfNSlotsGivesTwoNUntilTheNextUpdate()
    {
        Open();
        ActionManager.OnSlotsUpdated!(Slots(1, 0, 5));
        var c = Open();
        ActionManager.SlotListCreated!(Slots(0, 0, 0));
        Assert.Equal([1, 0, 5, 0, 0, 0], c.gameData.MapData.SlotDatas.Select(s => s.CurrentBrickLevel));
        ActionManager.OnSlotsUpdated!(Slots(1, 0, 5));
        Assert.Equal(3, c.gameData.MapData.SlotDatas.Count);
    }

    [Fact]
    public void AMissingUpgradeEntryIsCreatedWithItsTypeNumber()
    {
        Open();
        File.WriteAllText(SavePath, "{\"name\": [{\"UpgradeDatas\": [{\"UpgradeType\": 0, \"Level\": 4}]}]}");
        var c = Open();
        Assert.Equal(2, c.GetUpgradeData(UpgradeType.BuyBallLevel).Level);
        Assert.Equal(4, c.GetUpgradeData(UpgradeType.BuyBall).Level);
    }

    [Fact]
    public void AWinEmptiesTheGridAndSetsTheUpgradesBackButKeepsCountersAndFlags()
    {
        var c = Open();
        ActionManager.OnSlotsUpdated!(Slots(3, 4));
        ActionManager.Upgrade!(UpgradeType.BuyBallLevel, 0);
        ActionManager.GetSpecialBall!();
        c.EnableFireReward();
        c.DownCubeBreaked();

        GameManager.Instance.GameWin!();
        var after = Open().gameData;
        Assert.Equal([0, 0], after.MapData.SlotDatas.Select(s => s.CurrentBrickLevel));
        Assert.Equal([1, 0, 0], Upgrades(after));
        Assert.Equal((1, 1, true), (after.SpecialBallCount, after.DownBreakedCubeNumber, after.isRewardedFireEnabled));
    }

    [Theory]
    [InlineData("garbled", "{\"name\": [ {\"MapData\": ")]
    [InlineData("empty", "")]
    [InlineData("empty list", "{\"name\": []}")]
    public void AnUnreadableSaveStartsAFirstRunAndIsKeptBeside(string problem, string content)
    {
        File.WriteAllText(SavePath, content);
        using (var log = new LogLines())
        {
            var c = Open();
            Assert.Equal([1, 0, 1], Upgrades(c.gameData));
            Assert.Contains(log.At(LogLevel.Warning), w => w.Contains("could not be read", StringComparison.Ordinal));
        }

        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "GameData.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.True(File.Exists(SavePath), problem);
    }
}
