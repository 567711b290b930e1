/*
 * Checks what the controller writes to GameData.json, what it reads back and how it copes with a
 * save it cannot read or write. Open destroys the earlier controller and clears ActionManager
 * before it makes a new one, so a second Open in a test means a reload from disk. Changes reach
 * the controller through ActionManager events or direct calls such as DownCubeBreaked, and Save
 * reports whether the record was written. Money is kept by PrefManager, apart from the save, and
 * therefore lasts from one Open to the next.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests.Progress;

public sealed class GameDataControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempDataFolder _folder;

    public GameDataControllerTests()
    {
        // ActionManager is static, so handlers from another test would still be there; it is
        // cleared before and after each test.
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
    private GameDataController Open(Action? beforeCreation = null)
    {
        // Some tests call Open straight after a change, without Save, and expect to read that
        // change back, so a reload must not overtake a write still under way.
        foreach (var old in _host.World.FindAll<GameDataController>())
        {
            _host.World.DestroyImmediate(old.SceneObject);
        }

        ActionManager.ClearActionManagerData();
        // Runs after the hub is cleared, or its handlers would be lost, and before the controller
        // exists, so they also hear what is raised during creation.
        beforeCreation?.Invoke();
        // The build bracket lets dataManager be set before EndBuild lets the controller go on with
        // its start.
        _host.World.BeginBuild();
        var controller = new SceneObject("GameDataController").AddComponent<GameDataController>();
        controller.dataManager = new DataManager();
        _host.World.EndBuild();
        return controller;
    }

    /// <summary>
    /// Makes one slot for each level; 0 means an empty slot with no brick at all, not a brick of
    /// level 0.
    /// </summary>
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

    /// <summary>
    /// Gives the levels in the fixed order ball, brick, ball level, whatever their order in the
    /// record. First throws when an entry is missing, so the record must hold all three.
    /// </summary>
    private static int[] Upgrades(GameData data) =>
        [.. new[] { UpgradeType.BuyBall, UpgradeType.BuyBrick, UpgradeType.BuyBallLevel }
            .Select(t => data.UpgradeDatas.First(u => u.UpgradeType == t).Level)];

    [Fact]
    public void AFirstRunAddsStartingMoneyAndOneBallAndWritesTheRecord()
    {
        PrefManager.SetMoney(40);
        var c = Open();
        // The first-run gift of 150 is added to the 40 already there and does not replace it.
        Assert.Equal(190, PrefManager.GetMoney());
        Assert.Equal([1, 0, 1], Upgrades(c.gameData));
        // The hub hands out the live record itself, so a change made through it is a change to
        // what gets saved.
        Assert.Same(c.gameData, ActionManager.GameData!());

        // Read without calling Save, so the first record has to be on disk by the time Open
        // returns.
        var text = File.ReadAllText(SavePath);
        Assert.StartsWith("{\n    \"name\": [", text);
        Assert.Contains("\"UpgradeType\": 2", text);
        Assert.Contains("\"isRewardedFireEnabled\": false", text);
    }

    [Fact]
    public void TheSaveIsWrittenInTheRecordReadersLayout()
    {
        var c = Open();
        ActionManager.SlotListCreated!(Slots(0, 7, 2));
        // Adds a second entry for a type already in the list, and below a negative and a largest
        // count, so the writer is compared on awkward values too.
        c.gameData.UpgradeDatas.Add(new UpgradeData(UpgradeType.BuyBallLevel, 12));
        c.gameData.isRewardedFireEnabled = true;
        c.gameData.SpecialBallCount = -3;
        c.gameData.FireBallCount = int.MaxValue;
        // The fields above were changed directly, which the controller does not hear of; the break
        // is what hands the record over for writing.
        c.DownCubeBreaked();
        Assert.True(c.Save());
        // JsonHelper's output is the yardstick: the text must match it character for character,
        // spacing included.
        Assert.Equal(JsonHelper.ToJson([c.gameData], prettyPrint: true), File.ReadAllText(SavePath));

        // A record without its map is written with an empty one, as the reader's writer does.
        c.gameData.MapData = null!;
        c.WriteData();
        Assert.True(c.Save());
        Assert.Equal(JsonHelper.ToJson([c.gameData], prettyPrint: true), File.ReadAllText(SavePath));
    }

    [Fact]
    public void ABreakHandsItsSaveOverWithoutAllocatingOnceTheBuffersHaveGrown()
    {
        var c = Open();
        ActionManager.SlotListCreated!(Slots(0, 3, 0, 5));

        // Each warm-up write is waited for, so the writer takes every one and both of its buffers grow: writes
        // handed in faster than the writer wakes would leave its second buffer small, to grow in the measured part.
        for (var i = 0; i < 20; i++)
        {
            c.DownCubeBreaked();
            c.Save();
        }

        // The counter covers this thread only, so the cost of handing the save over is measured
        // and not the writer's own work.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            c.DownCubeBreaked();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(c.Save());
    }

    [Fact]
    public void AChangeAfterTheDataFolderMovedIsWrittenToTheNewFolder()
    {
        var c = Open();
        // Only a path so far: the save has to create the folder before it can write there.
        var moved = _folder.File("moved");
        _host.World.GetSystem<DataFolder>().FolderPath = moved;
        c.DownCubeBreaked();
        Assert.True(c.Save());

        Assert.Contains("\"DownBreakedCubeNumber\": 1", File.ReadAllText(Path.Combine(moved, "GameData.json")));
        // The old file keeps the count of 0 from the first run, which shows that the write went to
        // the new folder alone.
        Assert.Contains("\"DownBreakedCubeNumber\": 0", File.ReadAllText(SavePath));
    }

    [Fact]
    public void TheSavedRecordSurvivesANewSceneWithoutChangingMoney()
    {
        var first = Open();
        ActionManager.Upgrade!(UpgradeType.BuyBrick, 0);
        first.DownCubeBreaked();
        ActionManager.SlotListCreated!(Slots(0, 3, 0));
        // The later update replaces the grid given before it, so 2, 3, 0 is what must come back.
        ActionManager.OnSlotsUpdated!(Slots(2, 3, 0));
        var money = PrefManager.GetMoney();

        var second = Open();
        // A second gift of 150 would show here if the saved record were taken for a first run.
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
        // SlotListCreated adds an entry for each slot behind the loaded ones, 3 + 3 = 6, while
        // OnSlotsUpdated writes the list anew with 3. Code that reads the list between the two
        // must expect the double length.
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
        // A missing entry starts with its type number as its level: 2 for BuyBallLevel, where a
        // first run would give it 1. The entry that was in the file keeps its 4.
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
        // The two slots stay in the list and only their bricks go.
        Assert.Equal([0, 0], after.MapData.SlotDatas.Select(s => s.CurrentBrickLevel));
        // The levels after a win are not those of a first run: BuyBallLevel goes to 0 here, but
        // starts at 1 there.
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

        // The bad file is kept under a new name with its content unchanged, while a fresh record
        // takes its old place.
        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "GameData.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.True(File.Exists(SavePath), problem);
    }

    /// <summary>
    /// Levels and counts differ from those of a first run, so a field that fell back to its default
    /// cannot be mistaken for one that was read.
    /// </summary>
    private const string GoodSave = """
        {"name": [{
            "MapData": {"SlotDatas": [{"CurrentBrickLevel": 2}, {"CurrentBrickLevel": 3}, {"CurrentBrickLevel": 0}]},
            "UpgradeDatas": [{"UpgradeType": 0, "Level": 3}, {"UpgradeType": 1, "Level": 2}, {"UpgradeType": 2, "Level": 4}],
            "isTutorialPlayed": true, "isRewardedRainbowEnabled": false, "isRewardedFireEnabled": true,
            "DownBreakedCubeNumber": 5, "SpecialBallCount": 1, "FireBallCount": 2
        }]}
        """;

    /// <summary>
    /// The columns are the case, the text to replace, its replacement, and then the grid, upgrades
    /// and broken count expected. Each row damages one field, and only that field may lose its
    /// value: a bad grid becomes empty, bad upgrades become 1, 0, 1, and a bad count becomes 0 or
    /// is cut to the maximum.
    /// </summary>
    public static TheoryData<string, string, string, int[], int[], int> PartlyDamaged => new()
    {
        { "grid of the wrong type", "\"MapData\": {\"SlotDatas\": [{\"CurrentBrickLevel\": 2}, {\"CurrentBrickLevel\": 3}, {\"CurrentBrickLevel\": 0}]}", "\"MapData\": true", [], [3, 2, 4], 5 },
        { "upgrades of the wrong type", "\"UpgradeDatas\": [{\"UpgradeType\": 0, \"Level\": 3}, {\"UpgradeType\": 1, \"Level\": 2}, {\"UpgradeType\": 2, \"Level\": 4}]", "\"UpgradeDatas\": 5", [2, 3, 0], [1, 0, 1], 5 },
        { "count beyond any number", "\"DownBreakedCubeNumber\": 5", "\"DownBreakedCubeNumber\": 1e999", [2, 3, 0], [3, 2, 4], 0 },
        { "negative count", "\"DownBreakedCubeNumber\": 5", "\"DownBreakedCubeNumber\": -7", [2, 3, 0], [3, 2, 4], 0 },
        { "largest int count", "\"DownBreakedCubeNumber\": 5", "\"DownBreakedCubeNumber\": 2147483647", [2, 3, 0], [3, 2, 4], DownCubesManager.MaxBrokenCubes },
    };

    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void ASaveReadInPartKeepsEveryFieldThatReadAndACopyOfTheFile(string name, string good, string bad, int[] grid, int[] upgrades, int broken)
    {
        _ = name;
        var content = GoodSave.Replace(good, bad, StringComparison.Ordinal);
        // Replace changes nothing when its text is not found; this stops a row from quietly
        // running on an undamaged save if the layout above is edited.
        Assert.NotEqual(GoodSave, content);
        File.WriteAllText(SavePath, content);
        PrefManager.SetMoney(70);

        var c = Open();

        // A save read in part is not a first run, so the gift of 150 is not added to the 70.
        Assert.Equal(70, PrefManager.GetMoney());
        Assert.Equal(grid, c.gameData.MapData.SlotDatas.Select(d => d.CurrentBrickLevel));
        Assert.Equal(upgrades, Upgrades(c.gameData));
        Assert.Equal((broken, 1, 2, true, true), (c.gameData.DownBreakedCubeNumber, c.gameData.SpecialBallCount, c.gameData.FireBallCount, c.gameData.isTutorialPlayed, c.gameData.isRewardedFireEnabled));
        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "GameData.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(backup));

        c.DownCubeBreaked();
        // Play goes on from the repaired count: 5 becomes 6 and 0 becomes 1, while a count already
        // at the maximum stays there.
        Assert.Equal(Math.Min(broken + 1, DownCubesManager.MaxBrokenCubes), Open().gameData.DownBreakedCubeNumber);
        // The repaired record has been written by now, and the copy of the damaged file must not
        // have been touched by that.
        Assert.Equal(content, File.ReadAllText(backup));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenNeverStopsAHandlerIsToldOnceAndIsWrittenAtTheNextChangeThatCan()
    {
        // The data folder's place is taken by a file: nothing can be read or written there.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        _host.World.GetSystem<DataFolder>().FolderPath = blocker;
        var toasts = new List<string>();
        using var log = new LogLines();

        // The toast handler goes in through beforeCreation because the first failed write can come
        // while the controller is being created.
        var c = Open(() => ActionManager.ShowToastMessage += toasts.Add);
        ActionManager.SlotListCreated!(Slots(0, 4, 0));
        for (var i = 0; i < 3; i++)
        {
            c.DownCubeBreaked();
        }

        ActionManager.Upgrade!(UpgradeType.BuyBrick, 0);
        _host.StepFrame();
        Assert.False(c.Save());

        // Several changes failed to be written, yet the player gets one message and the log one
        // error.
        Assert.Equal([GameDataController.CannotSaveMessage], toasts);
        Assert.Single(log.At(LogLevel.Error), l => l.Contains("saved game could not be written", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        File.Delete(blocker);
        // Nothing is tried again on its own here; this next change writes the whole record, with
        // all that was held in memory meanwhile: three breaks plus this one make 4, and the brick
        // upgrade is there too.
        c.DownCubeBreaked();
        var saved = Open().gameData;
        Assert.Equal((4, 4), (saved.DownBreakedCubeNumber, saved.MapData.SlotDatas[1].CurrentBrickLevel));
        Assert.Equal([1, 1, 1], Upgrades(saved));
        Assert.Contains(log, l => l.Contains("written again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a named pipe")]
    public void SomethingThatIsNotAFileInPlaceOfTheSaveIsSetAsideAndAFirstRunStarts(string what)
    {
        if (what == "a folder")
        {
            Directory.CreateDirectory(SavePath);
        }
        else
        {
            // Needs the mkfifo command on the machine. Opening a pipe that has no writer can block
            // for ever, so the controller has to find out what it is before reading it.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [SavePath]);
            Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0);
        }

        var c = Open();

        Assert.Equal([1, 0, 1], Upgrades(c.gameData));
        Assert.Equal(150, PrefManager.GetMoney());
        // Looks for any kind of entry, because what was set aside may be a folder or a pipe and
        // not a file.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path, "GameData.json.bad-*"));
        Assert.Equal([1, 0, 1], Upgrades(Open().gameData));
    }

    [Theory]
    [InlineData("a fresh install", false, 0, 150)]
    [InlineData("killed after the money was written, before the save", true, 150, 150)]
    public void TheFirstRunMoneyIsGivenOnceEvenWhenTheSaveWasNotWrittenAfterIt(string name, bool pending, int moneyBefore, int moneyAfter)
    {
        _ = name;
        if (pending)
        {
            // Rebuilds the state after a kill between two writes: the money is stored, the pending
            // mark is still set and there is no save. The mark tells the controller that the 150
            // was already given, so the total stays 150 and does not become 300.
            PrefManager.SetMoney(moneyBefore);
            PrefManager.SetFirstRunGiftPending(true);
        }

        Open();
        _host.StepFrame();
        // Preferences are written in the background, so the test waits before it reads them from
        // disk.
        DataFolder.Current.Preferences.WaitForWrites();

        // A new store reads the folder itself, so the check is on what a restarted game would
        // find, not on values in memory.
        var stored = new PreferenceStore(_folder.Path);
        Assert.Equal(moneyAfter, stored.GetInt(VexUtil.PKEY_MONEY));
        // The mark must be gone once the save exists, as it only covers the gap between the two
        // writes.
        Assert.False(stored.HasKey(PrefManager.FIRST_RUN_GIFT_PENDING));
        Assert.True(File.Exists(SavePath));
        Open();
        Assert.Equal(moneyAfter, PrefManager.GetMoney());
    }
}
