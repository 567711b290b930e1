using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

/// <summary>
/// Chooses the level asset for the stored level number and instantiates its template. Past the last level
/// the levels repeat from level 1 while the stored number keeps growing.
/// </summary>
public class LevelManager : ScriptableBase
{
    /// <summary>The folder of the level assets.</summary>
    public const string LevelsFolder = "Levels";

    /// <summary>The name of every level asset: this prefix and the level number.</summary>
    public const string LevelNamePrefix = "Level ";

    /// <summary>The level in use.</summary>
    public LevelScriptable? activeLevel;

    /// <summary>The instantiated level object.</summary>
    public SceneObject? level;

    /// <summary>Number of level assets.</summary>
    public int totalLevelCount;

    /// <summary>Play on a copy of the level asset rather than the shared asset.</summary>
    public bool cloneLevelData = true;

    /// <summary>Removes any level already in the scene, then builds the level for the stored number.</summary>
    public override void Initialize()
    {
        // At once, not at the end of the frame: an old level left standing would publish itself and
        // start a second grid before its removal.
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        foreach (var controller in world.FindAll<LevelController>(includeInactive: true))
        {
            world.DestroyImmediate(controller.SceneObject);
        }

        SetLevel();
    }

    /// <summary>Loads the level asset for the stored level number (wrapping past the last) and instantiates it.</summary>
    public void SetLevel()
    {
        var levels = Assets.LoadAll<LevelScriptable>(LevelsFolder);
        totalLevelCount = levels.Length;
        var n = PrefManager.GetLevel();
        var asset = Find(levels, n);
        if (asset == null && totalLevelCount > 0)
        {
            asset = Find(levels, WrapLevel(n, totalLevelCount));
        }

        activeLevel = asset == null ? null : cloneLevelData ? asset.Clone() : asset;
        if (activeLevel?.levelPrefab == null)
        {
            return;
        }

        level = SceneObject.Instantiate(activeLevel.levelPrefab);
        var controller = level.GetComponent<LevelController>();
        if (controller != null)
        {
            controller.ActiveLevelScriptable = activeLevel;
        }
    }

    /// <summary>
    /// The level asset number that plays stored level <paramref name="level"/> when that asset is missing:
    /// levels repeat from 1. Numbers below 1 count back from the last level instead of naming no level.
    /// </summary>
    public static int WrapLevel(int level, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var r = (int)(((long)level - 1) % count);
        return (r < 0 ? r + count : r) + 1;
    }

    private static LevelScriptable? Find(LevelScriptable[] levels, int number)
    {
        var path = LevelsFolder + "/" + LevelNamePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var asset in levels)
        {
            if (string.Equals(asset.Path, path, StringComparison.Ordinal))
            {
                return asset;
            }
        }

        return null;
    }
}
