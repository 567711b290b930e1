using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Progress;

/// <summary>
/// Owns the one live saved record of the game scene: reads it at creation, shares it through the hub query
/// <c>GameData</c>, changes it on hub events and direct calls, and writes the whole record after every change.
/// Its hub handlers are added at creation, so they run before those other components add before their first
/// frame (the upgrade level is raised before the managers read it; slot entries are appended before the grid
/// restores its bricks).
/// </summary>
public class GameDataController : Singleton<GameDataController>
{
    /// <summary>The data-file service, set by the scene.</summary>
    public DataManager dataManager = null!;

    /// <summary>The live record, shared by reference with every reader.</summary>
    public GameData gameData = null!;

    protected override void Awake()
    {
        ActionManager.GameData = () => gameData;
        ActionManager.OnGameDataUpdated += WriteData;
        ActionManager.SlotListCreated += OnSlotListCreated;
        ActionManager.OnSlotsUpdated += OnSlotListUpdated;
        ActionManager.Upgrade += OnUpgrade;
        ActionManager.GetSpecialBall += OnGetSpecialBall;
        ActionManager.GetFireBall += OnGetFireBall;
        GameManager.Instance.GameWin += OnGameWin;
        ReadData();
    }

    /// <summary>Loads the save file, or starts a first run (150 money, one ball) when there is none.</summary>
    public void ReadData()
    {
        var loaded = dataManager.HasJSONData<GameData>("") ? TryLoad() : null;
        if (loaded != null)
        {
            gameData = loaded;
            return;
        }

        gameData = new GameData([]);
        PrefManager.ChangeMoney(150);
        OnUpgrade(UpgradeType.BuyBall, 0);
    }

    /// <summary>
    /// The first record of the save file. A file that cannot be used (garbled, empty, or an empty list) counts
    /// as a first run, but it is kept beside the new one so that nothing of it is lost.
    /// </summary>
    private GameData? TryLoad()
    {
        string problem;
        try
        {
            var list = dataManager.ReadJson<GameData>(false, false, "");
            if (list is { Count: > 0 } && list[0] != null)
            {
                return list[0];
            }

            problem = list == null ? "it is empty" : "it holds no record";
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or InvalidOperationException)
        {
            problem = e.Message;
        }

        var backup = TextFiles.MoveAside(dataManager.dataPath);
        Debug.LogWarning($"The saved game \"{dataManager.dataPath}\" could not be read ({problem}); it is kept as \"{backup}\" and a new game starts.");
        return null;
    }

    /// <summary>Writes the whole live record as the save file's one-element list.</summary>
    public void WriteData() => dataManager.WriteJson(new List<GameData> { gameData }, false, false, false, "");

    /// <summary>The entry of <paramref name="type"/>; a missing one is created with the type's number as its level (not written yet).</summary>
    public UpgradeData GetUpgradeData(UpgradeType type)
    {
        var found = gameData.UpgradeDatas.Find(u => u.UpgradeType == type);
        if (found != null)
        {
            return found;
        }

        var created = new UpgradeData(type, (int)type);
        gameData.UpgradeDatas.Add(created);
        return created;
    }

    /// <summary>Raises the upgrade's level by one (the given level is not used) and writes.</summary>
    public void OnUpgrade(UpgradeType type, int level)
    {
        GetUpgradeData(type).Level += 1;
        WriteData();
        ActionManager.OnGameDataUpdated?.Invoke();
    }

    /// <summary>
    /// Appends one entry per slot (its brick's level or 0; a brick in the hand counts at the slot it came from)
    /// behind the loaded entries, then writes.
    /// </summary>
    public void OnSlotListCreated(List<Slot> slots)
    {
        gameData.MapData ??= new MapData([]);
        gameData.MapData.SlotDatas ??= [];
        foreach (var slot in slots)
        {
            gameData.MapData.SlotDatas.Add(new SlotData(slot.OwnedBrick != null ? slot.OwnedBrick.Level : 0));
        }

        WriteData();
    }

    /// <summary>Rebuilds the slot entries to exactly one per slot, then writes.</summary>
    public void OnSlotListUpdated(List<Slot> slots)
    {
        gameData.MapData?.SlotDatas?.Clear();
        OnSlotListCreated(slots);
    }

    public void OnGetSpecialBall()
    {
        gameData.SpecialBallCount += 1;
        WriteData();
    }

    public void OnGetFireBall()
    {
        gameData.FireBallCount += 1;
        WriteData();
    }

    public void OnGameWin() => ResetData();

    /// <summary>Empties the grid and sets the upgrades back (one ball, the rest 0); flags and counters stay.</summary>
    public void ResetData()
    {
        foreach (var slot in gameData.MapData.SlotDatas)
        {
            slot.CurrentBrickLevel = 0;
        }

        foreach (var upgrade in gameData.UpgradeDatas)
        {
            upgrade.Level = upgrade.UpgradeType == UpgradeType.BuyBall ? 1 : 0;
        }

        WriteData();
    }

    public void TutorialPlayed()
    {
        gameData.isTutorialPlayed = true;
        WriteData();
    }

    public void DownCubeBreaked()
    {
        gameData.DownBreakedCubeNumber += 1;
        WriteData();
    }

    public void EnableRainbowReward()
    {
        gameData.isRewardedRainbowEnabled = true;
        WriteData();
    }

    public void EnableFireReward()
    {
        gameData.isRewardedFireEnabled = true;
        WriteData();
    }
}
