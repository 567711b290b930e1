using Mergefall.Game.Progress;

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
    public void TheRecordTypeNamesTheSaveFileGameDataJson() => Assert.Equal("GameData", typeof(GameData).FullName);
}
