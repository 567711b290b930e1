using System.Globalization;
using System.Text.Json;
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
/// restores its bricks). Each write serialises the record into reused buffers and hands it to the data folder's
/// background writer, so a break or a purchase never waits for the disk; the record reaches the disk before any
/// preference change made after it. The disk never stops play: a save that cannot be read starts a first run with the
/// file kept aside, a save read only in part keeps what did read (and a copy of the file), and a write that
/// fails is logged once, tried again at the next change, and told to the player once.
/// </summary>
public class GameDataController : Singleton<GameDataController>
{
    /// <summary>What the player is told, once, when progress cannot be written.</summary>
    public const string CannotSaveMessage = "Progress cannot be saved!";

    private static World? _toldWorld;

    /// <summary>The data-file service, set by the scene.</summary>
    public DataManager dataManager = null!;

    /// <summary>The live record, shared by reference with every reader.</summary>
    public GameData gameData = null!;

    private string _savePath = "";
    private AsideMode _aside;
    private bool _writeFailing;
    private DataFolder? _folder;
    private RecordFile? _record;
    private string? _recordFolder;

    private enum AsideMode
    {
        None,
        Copy,
        Move,
    }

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
        _folder = DataFolder.Current;
        _folder.SaveFailed += OnPreferencesNotSaved;
        ReadData();
    }

    protected override void OnDestroy()
    {
        if (_folder != null)
        {
            _folder.SaveFailed -= OnPreferencesNotSaved;
        }

        if (_record != null)
        {
            // The scene ends with its record on the disk and the outcome told.
            _record.WaitForWrites();
            _record.WriteFailed -= OnWriteFailed;
            _record.WrittenAgain -= OnWrittenAgain;
        }
    }

    /// <summary>
    /// Loads the save file, or starts a first run (150 money, one ball) when there is none or it cannot be read.
    /// The first-run money is given at most once: it is written together with a pending mark that only the
    /// written save clears, so a start after a crash between the two writes does not give it again.
    /// </summary>
    public void ReadData()
    {
        var loaded = Load();
        if (loaded != null)
        {
            gameData = loaded;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Saved game read: {gameData.DownBreakedCubeNumber} broken cubes, money {PrefManager.GetMoney()}."));
            return;
        }

        gameData = new GameData([]);
        var given = !PrefManager.IsFirstRunGiftPending();
        if (given)
        {
            PrefManager.ChangeMoney(150);
            PrefManager.SetFirstRunGiftPending(true);
            PrefManager.Save();
        }

        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"First run: {(given ? "150 money given" : "the first-run money was given before the last stop")}, money {PrefManager.GetMoney()}."));

        OnUpgrade(UpgradeType.BuyBall, 0);

        // The pending mark is cleared only once the first save is known to be on the disk (a wait once per install).
        if (Save() && !_writeFailing)
        {
            PrefManager.SetFirstRunGiftPending(false);
        }
    }

    /// <summary>The saved record, or null for a first run (no file, or one that cannot be used: it is set aside).</summary>
    private GameData? Load()
    {
        string problem;
        try
        {
            var exists = dataManager.HasJSONData<GameData>("");
            _savePath = dataManager.dataPath;
            if (!exists)
            {
                if (!TextFiles.IsFolder(_savePath))
                {
                    return null;
                }

                problem = "a folder stands in its place";
            }
            else
            {
                var problems = new List<string>();
                var list = dataManager.ReadJson<GameData>(false, false, "", problems);
                if (list is { Count: > 0 } && list[0] != null)
                {
                    Repair(list[0], problems);
                    if (problems.Count > 0)
                    {
                        KeepAside(AsideMode.Copy, $"{problems.Count} value(s) were not read as written: {string.Join("; ", problems.Take(4))}; the rest is kept");
                    }

                    return list[0];
                }

                problem = list == null ? "it is empty" : "it holds no record";
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e.Message.TrimEnd('.');
            _savePath = dataManager.dataPath;
            if (_savePath.Length == 0)
            {
                // The data folder itself could not be reached, so there is no file to set aside.
                Debug.LogWarning($"The saved game in \"{DataFolder.Current.FolderPath}\" could not be read ({problem}); a new game starts.");
                return null;
            }
        }

        KeepAside(AsideMode.Move, problem);
        return null;
    }

    // Values that read but that the game cannot play with: noted as problems, so the file is kept aside too.
    private static void Repair(GameData data, List<string> problems)
    {
        var broken = Math.Clamp(data.DownBreakedCubeNumber, 0, DownCubesManager.MaxBrokenCubes);
        if (broken != data.DownBreakedCubeNumber)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"DownBreakedCubeNumber {data.DownBreakedCubeNumber} is outside 0 to {DownCubesManager.MaxBrokenCubes}; {broken} is used"));
            data.DownBreakedCubeNumber = broken;
        }

        data.MapData ??= new MapData([]);
        data.MapData.SlotDatas ??= [];
        data.UpgradeDatas ??= [];
        data.UpgradeDatas.RemoveAll(u => u == null);
        var ball = data.UpgradeDatas.Find(u => u.UpgradeType == UpgradeType.BuyBall);
        if (ball == null || ball.Level < 1)
        {
            // Every save the game writes has at least one ball; without one nothing would ever be earned.
            problems.Add("the saved game has no ball; it gets its first one back");
            if (ball == null)
            {
                data.UpgradeDatas.Insert(0, new UpgradeData(UpgradeType.BuyBall, 1));
            }
            else
            {
                ball.Level = 1;
            }
        }
    }

    private void KeepAside(AsideMode how, string problem)
    {
        _aside = how;
        var what = how == AsideMode.Copy ? "was read only in part" : "could not be read, and a new game starts";
        var backup = TryKeepAside();
        Debug.LogWarning(backup switch
        {
            null => $"The saved game \"{_savePath}\" {what} ({problem}); it could not be kept aside, so it will not be overwritten.",
            "" => $"The saved game \"{_savePath}\" {what} ({problem}).",
            _ => $"The saved game \"{_savePath}\" {what} ({problem}); it is kept as \"{backup}\".",
        });
    }

    // The backup's path, or null (the mode stays set, so every write tries again before replacing the file).
    private string? TryKeepAside()
    {
        try
        {
            var backup = _aside == AsideMode.Copy ? TextFiles.CopyAside(_savePath) : TextFiles.MoveAside(_savePath);
            _aside = AsideMode.None;
            return backup ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the whole live record as the save file's one-element list, through the background writer. A failure
    /// (here, or reported by the writer at the end of a frame) is logged and told once, and never reaches the
    /// caller: the record stays in memory and the next change writes it again.
    /// </summary>
    public void WriteData()
    {
        if (_aside != AsideMode.None && TryKeepAside() == null)
        {
            OnWriteFailed($"\"{_savePath}\" could not be read whole and could not be kept aside, so it is not replaced");
            return;
        }

        _folder ??= DataFolder.Current;
        if (_record == null || !ReferenceEquals(_recordFolder, _folder.FolderPath))
        {
            // The first write, or the data folder moved since the last one: the record goes to the new folder.
            if (_record != null)
            {
                _record.WriteFailed -= OnWriteFailed;
                _record.WrittenAgain -= OnWrittenAgain;
            }

            _recordFolder = _folder.FolderPath;
            _record = _folder.Record(DataManager.FileNameOf<GameData>(""));
            _record.WriteFailed += OnWriteFailed;
            _record.WrittenAgain += OnWrittenAgain;
        }

        _record.Write(gameData, static (w, data) => WriteSave(w, data));
    }

    /// <summary>Waits until the record's writes handed over so far are on the disk (or failed); false when the newest failed.</summary>
    public bool Save() => _record == null || _record.WaitForWrites();

    private void OnWriteFailed(string reason)
    {
        if (!_writeFailing)
        {
            _writeFailing = true;
            Debug.LogError($"The saved game could not be written: {reason.TrimEnd('.')}. Play goes on; the next change tries again.");
            TellPlayer();
        }
    }

    private void OnWrittenAgain()
    {
        if (_writeFailing)
        {
            _writeFailing = false;
            Debug.Log("The saved game is written again.");
        }
    }

    // The file's layout, as the record reader reads it: {"name": [record]}, fields in declaration order, enums as
    // numbers, a missing nested record as one of defaults. Written by hand so that a save allocates nothing.
    private static void WriteSave(Utf8JsonWriter w, GameData data)
    {
        w.WriteStartObject();
        w.WriteStartArray("name");
        w.WriteStartObject();
        w.WriteStartObject("MapData");
        w.WriteStartArray("SlotDatas");
        if (data.MapData?.SlotDatas is { } slots)
        {
            foreach (var slot in slots)
            {
                w.WriteStartObject();
                w.WriteNumber("CurrentBrickLevel", slot?.CurrentBrickLevel ?? 0);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartArray("UpgradeDatas");
        if (data.UpgradeDatas is { } upgrades)
        {
            foreach (var upgrade in upgrades)
            {
                w.WriteStartObject();
                w.WriteNumber("UpgradeType", (int)(upgrade?.UpgradeType ?? 0));
                w.WriteNumber("Level", upgrade?.Level ?? 0);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
        w.WriteBoolean("isTutorialPlayed", data.isTutorialPlayed);
        w.WriteBoolean("isRewardedRainbowEnabled", data.isRewardedRainbowEnabled);
        w.WriteBoolean("isRewardedFireEnabled", data.isRewardedFireEnabled);
        w.WriteNumber("DownBreakedCubeNumber", data.DownBreakedCubeNumber);
        w.WriteNumber("SpecialBallCount", data.SpecialBallCount);
        w.WriteNumber("FireBallCount", data.FireBallCount);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private void OnPreferencesNotSaved(string file, string reason) => TellPlayer();

    // Once per run of the game: a toast when the toast system listens, and a line in the log in any case.
    private static void TellPlayer()
    {
        var world = World.Current;
        if (world == null || ReferenceEquals(world, _toldWorld))
        {
            return;
        }

        _toldWorld = world;
        Debug.LogWarning("Told the player: " + CannotSaveMessage);
        ActionManager.ShowToastMessage?.Invoke(CannotSaveMessage);
    }

    /// <summary>The entry of <paramref name="type"/>; a missing one is created with the type's number as its level (not written yet).</summary>
    public UpgradeData GetUpgradeData(UpgradeType type)
    {
        // A plain loop: the upgrade buttons ask on every money change, and a lambda would allocate each time.
        foreach (var upgrade in gameData.UpgradeDatas)
        {
            if (upgrade.UpgradeType == type)
            {
                return upgrade;
            }
        }

        var created = new UpgradeData(type, (int)type);
        gameData.UpgradeDatas.Add(created);
        return created;
    }

    /// <summary>Raises the upgrade's level by one (the given level is not used) and writes.</summary>
    public void OnUpgrade(UpgradeType type, int level)
    {
        var upgrade = GetUpgradeData(type);
        upgrade.Level = AddOne(upgrade.Level, int.MaxValue);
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
        gameData.SpecialBallCount = AddOne(gameData.SpecialBallCount, int.MaxValue);
        WriteData();
    }

    public void OnGetFireBall()
    {
        gameData.FireBallCount = AddOne(gameData.FireBallCount, int.MaxValue);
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
        gameData.DownBreakedCubeNumber = AddOne(gameData.DownBreakedCubeNumber, DownCubesManager.MaxBrokenCubes);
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

    private static int AddOne(int value, int max) => value < max ? value + 1 : max;
}
