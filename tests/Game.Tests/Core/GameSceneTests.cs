/*
 * Runs the registered start-up and game scenes with their real content and checks what is in place
 * at each stage. The constructor stops at the start-up scene; each test calls RunStartUp itself,
 * so it can change preferences beforehand. RunStartUp ends with the game scene loaded but before
 * the level's first frame, which is when the level publishes itself and raises GameInit.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Core;

/// <summary>The real game registration and content: start-up scene, game scene, registry, level and flow.</summary>
public sealed class GameSceneTests : IDisposable
{
    private readonly GameFixture _game = new();

    public GameSceneTests()
    {
        _game.LoadStartUpScene();
    }

    public void Dispose() => _game.Dispose();

    private Vector2 ScreenCentre => _game.World.Screen.Size / 2f;

    [Fact]
    public void TheStartUpSceneGoesOnToTheGameSceneWhichWakesTheRegistryAndTheLevel()
    {
        Assert.Equal(0, _game.World.Scenes.ActiveScene.BuildIndex);
        _game.RunStartUp();

        Assert.Equal("Main", _game.World.Scenes.ActiveScene.Name);
        var registry = Assert.Single(_game.World.FindAll<VexlonManagers>());
        Assert.Same(registry, VexlonManagers.Instance);
        Assert.Equal(9, registry.managers.Length);
        Assert.NotNull(registry.LevelManager);
        Assert.NotNull(registry.ParticleManager);
        // The hub's query has to answer with the registry's own particle manager.
        Assert.Same(registry.ParticleManager, ActionManager.ParticleManager!());
        Assert.Same(GameManager.Instance, registry.gameManager);
        Assert.Equal(60, _game.World.Clock.TargetFrameRate);

        var level = Assert.Single(_game.World.FindAll<LevelController>());
        Assert.Equal("Level1", level.Name);
        // The manager and the level in the scene share one data object, not two equal copies.
        Assert.Same(registry.LevelManager!.activeLevel, level.ActiveLevelScriptable);
    }

    [Fact]
    public void TheLevelPublishesItselfAndRaisesGameInitBeforeItsFirstFrame()
    {
        _game.RunStartUp();
        var inits = 0;
        // Subscribed between the scene load and the first frame, the only gap in which the single
        // GameInit can still be caught.
        GameManager.Instance.GameInit += () => inits++;
        Assert.Null(ActionManager.ActiveLevelController);

        _game.Host.StepFrame();

        Assert.Equal(1, inits);
        Assert.Same(_game.World.FindFirst<LevelController>(), ActionManager.ActiveLevelController!());
    }

    [Fact]
    public void ExecuteGameTurnsOnAtTheFirstTouchOnThePlayButton()
    {
        _game.RunStartUp();
        _game.Host.StepFrame();
        // Set so that the check below can show that pressing play clears it.
        PrefManager.SetByPass(1);
        var manager = GameManager.Instance;
        Assert.False(manager.ExecuteGame);

        // The pointer goes down and is not released: the touch itself starts play, not a completed
        // click.
        _game.Host.PointerDown(ScreenCentre);
        _game.Host.StepFrame();

        Assert.True(manager.ExecuteGame);
        Assert.False(PrefManager.IsByPass());
        // The button has just been switched off, so a search of active objects alone would miss
        // it.
        Assert.False(_game.World.FindFirst<Game.Progress.PlayButton>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NextLevelStoresTheNumberAndReloadsWithTheNextLevel()
    {
        _game.RunStartUp();
        _game.Host.StepFrame();
        GameManager.Instance.NextLevel();
        // NextLevel clears the hub at once, while the new scene is built only in the frames that
        // follow.
        Assert.Empty(HubSnapshot.Occupied());
        _game.Host.StepFrames(2);

        Assert.Equal(2, PrefManager.GetLevel());
        Assert.True(PrefManager.IsByPass());
        Assert.Equal("Level2", Assert.Single(_game.World.FindAll<LevelController>()).Name);
        Assert.Single(_game.World.FindAll<VexlonManagers>());
        Assert.Single(_game.World.FindAll<GameManager>());
        Assert.False(GameManager.Instance.ExecuteGame);
    }

    [Fact]
    public void PastTheLastLevelTheLevelsRepeat()
    {
        // There are three levels, so the fourth starts again at the first.
        PrefManager.SetLevel(4);
        _game.RunStartUp();
        Assert.Equal("Level1", Assert.Single(_game.World.FindAll<LevelController>()).Name);
    }
}
