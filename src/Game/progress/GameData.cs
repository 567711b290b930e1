using Mergefall.Game.Progress;

// The save file is named after the record type's full name. The record lives in the global namespace so
// that the file is "GameData.json", the name every earlier save carries.

/// <summary>
/// The saved game record: the grid, the three upgrade levels, the tutorial and boost flags and the
/// broken-cube and won-ball counters. The fields are the keys of the saved JSON, in this order.
/// </summary>
public class GameData
{
    /// <summary>The grid's saved state.</summary>
    public MapData MapData;

    /// <summary>One entry per upgrade type.</summary>
    public List<UpgradeData> UpgradeDatas;

    /// <summary>True once the tutorial has started.</summary>
    public bool isTutorialPlayed;

    /// <summary>The rainbow-ball boost button has been unlocked by a chest.</summary>
    public bool isRewardedRainbowEnabled;

    /// <summary>The fire-ball boost button has been unlocked by a chest.</summary>
    public bool isRewardedFireEnabled;

    /// <summary>Descending cubes broken since the first run; never reset.</summary>
    public int DownBreakedCubeNumber;

    /// <summary>Permanent rainbow balls won; never decreases.</summary>
    public int SpecialBallCount;

    /// <summary>Permanent fire balls won; never decreases.</summary>
    public int FireBallCount;

    /// <summary>A first-run record over an empty grid (the reader fills the fields when loading).</summary>
    public GameData()
        : this([])
    {
    }

    /// <summary>A first-run record over the given slot list: upgrade levels 0, 0 and 1, flags off, counters 0.</summary>
    public GameData(List<SlotData> slotDatas)
    {
        MapData = new MapData(slotDatas);
        UpgradeDatas =
        [
            new UpgradeData(UpgradeType.BuyBall, 0),
            new UpgradeData(UpgradeType.BuyBrick, 0),
            new UpgradeData(UpgradeType.BuyBallLevel, 1),
        ];
    }
}
