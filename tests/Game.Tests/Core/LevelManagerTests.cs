/*
 * Tests how LevelManager picks, copies and places a level, using small level files written for
 * each test. The constructor points the asset library at an empty content folder under the
 * fixture's data path, so the game's own levels play no part. AddLevels then supplies numbered
 * files and matching templates, and must run before the manager looks for levels.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Core;

public sealed class LevelManagerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly string _content;

    public LevelManagerTests()
    {
        _content = Path.Combine(_game.DataPath, "content");
        Directory.CreateDirectory(Path.Combine(_content, "Levels"));
        _game.World.GetSystem<AssetLibrary>().ContentRoot = _content;
    }

    public void Dispose() => _game.Dispose();

    private void AddLevels(int count)
    {
        // Numbering starts at 1 to match the asset names. Each file names its template, so the
        // name of the placed object tells which level was chosen.
        for (var i = 1; i <= count; i++)
        {
            // Declared inside the loop so that each template's factory keeps its own name.
            var name = "T" + i;
            _game.World.Templates.Register(name, () => new SceneObject(name).AddComponent<LevelController>().SceneObject);
            File.WriteAllText(Path.Combine(_content, "Levels", $"Level {i}.json"), $"{{ \"levelPrefab\": \"{name}\" }}");
        }
    }

    /// <summary>
    /// With five levels the choice is (stored - 1) modulo 5, counted from 1 and never negative: 7
    /// gives 2, 10 gives 5, 0 gives 5 and -1 gives 4.
    /// </summary>
    [Theory]
    [InlineData("inside the set", 5, "T5")]
    [InlineData("wraps to the second", 7, "T2")]
    [InlineData("wraps to the last", 10, "T5")]
    [InlineData("wraps to the first", 11, "T1")]
    [InlineData("level zero counts back", 0, "T5")]
    [InlineData("below zero counts back", -1, "T4")]
    public void TheStoredLevelChoosesTheLevelWithWrapAround(string name, int stored, string expected)
    {
        _ = name;
        AddLevels(5);
        PrefManager.SetLevel(stored);
        var manager = new LevelManager();

        manager.SetLevel();

        Assert.Equal(5, manager.totalLevelCount);
        Assert.Equal(expected, manager.level!.Name);
        Assert.Same(manager.activeLevel, manager.level.GetComponent<LevelController>()!.ActiveLevelScriptable);
        // Wrapping affects only the choice; the player's stored number stays as it was.
        Assert.Equal(stored, PrefManager.GetLevel());
    }

    [Fact]
    public void TheLevelPlaysOnACopyOfTheAssetUnlessToldOtherwise()
    {
        AddLevels(1);
        var shared = Assets.Load<LevelScriptable>("Levels/Level 1");

        var cloning = new LevelManager();
        cloning.SetLevel();
        var sharing = new LevelManager { cloneLevelData = false };
        sharing.SetLevel();

        Assert.NotSame(shared, cloning.activeLevel);
        // The copy is shallow: the level data is a new object, but it refers to the same prefab.
        Assert.Same(shared!.levelPrefab, cloning.activeLevel!.levelPrefab);
        Assert.Same(shared, sharing.activeLevel);
    }

    [Fact]
    public void WithoutLevelAssetsThereIsNoLevel()
    {
        // The Levels folder exists but is empty, which must give nulls and a count of 0, not an
        // exception.
        var manager = new LevelManager();
        manager.SetLevel();
        Assert.Equal(0, manager.totalLevelCount);
        Assert.Null(manager.activeLevel);
        Assert.Null(manager.level);
    }

    [Fact]
    public void InitializeReplacesALevelAlreadyInTheScene()
    {
        AddLevels(2);
        var old = new SceneObject("old").AddComponent<LevelController>();
        var manager = new LevelManager();

        manager.Initialize();

        // No frame is stepped, so the old level is gone by the time Initialize returns.
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.Equal("T1", Assert.Single(_game.World.FindAll<LevelController>()).Name);
    }
}
