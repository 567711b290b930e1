/*
 * Checks the progress record that gets saved: its starting values around a given slot list, and
 * its trip through JSON. The tests share no state; the JSON test writes a record, inspects the
 * text as a parsed document, then rebuilds a record from that same text. Field names, their order
 * and the integer form of the upgrade type are pinned, so renaming or reordering a serialized
 * member fails here.
 */
using System.Text.Json;
using Mergefall.Game.Progress;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests.Progress;

public sealed class GameDataTests
{
    [Fact]
    public void ANewRecordOverAnEmptySlotListHoldsTheFirstRunValues()
    {
        var slots = new List<SlotData>();
        var data = new GameData(slots);

        Assert.Same(slots, data.MapData.SlotDatas);
        Assert.Empty(data.MapData.SlotDatas);
        Assert.Equal(
            [(UpgradeType.BuyBall, 0), (UpgradeType.BuyBrick, 0), (UpgradeType.BuyBallLevel, 1)],
            data.UpgradeDatas.Select(u => (u.UpgradeType, u.Level)));
        Assert.False(data.isTutorialPlayed || data.isRewardedRainbowEnabled || data.isRewardedFireEnabled);
        Assert.Equal((0, 0, 0), (data.DownBreakedCubeNumber, data.SpecialBallCount, data.FireBallCount));
    }

    [Fact]
    public void TheSavedJsonHasTheFieldsInOrderAndUpgradeTypesAsIntegers()
    {
        var data = new GameData([new SlotData(3), new SlotData()]) { SpecialBallCount = 2 };

        var json = JsonRecord.ToJson(data, prettyPrint: true);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(
            ["MapData", "UpgradeDatas", "isTutorialPlayed", "isRewardedRainbowEnabled", "isRewardedFireEnabled", "DownBreakedCubeNumber", "SpecialBallCount", "FireBallCount"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Entry 2 is BuyBallLevel, the third starting upgrade, and its type is stored as the
        // number 2.
        Assert.Equal(2, doc.RootElement.GetProperty("UpgradeDatas")[2].GetProperty("UpgradeType").GetInt32());

        var back = JsonRecord.FromJson<GameData>(json);
        Assert.Equal([3, 0], back.MapData.SlotDatas.Select(s => s.CurrentBrickLevel));
        Assert.Equal([0, 0, 1], back.UpgradeDatas.Select(u => u.Level));
        Assert.Equal(2, back.SpecialBallCount);
    }

    /// <summary>
    /// FullName includes any namespace, so this holds only while GameData is declared outside one.
    /// </summary>
    [Fact]
    public void TheRecordTypeNamesTheSaveFileGameDataJson() => Assert.Equal("GameData", typeof(GameData).FullName);
}
