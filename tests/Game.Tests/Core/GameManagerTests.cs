/*
 * Covers how GameManager.Instance finds or creates the manager, and the start, win and fail flow
 * behind ExecuteGame. The first access creates a hidden object with the flow's own handlers
 * attached, later ones return the same manager, and a scene load discards it. Tests raise the
 * manager's delegates directly, as the game's callers would.
 */
using Mergefall.Game.Core;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        _host.Dispose();
    }

    [Fact]
    public void OneManagerHoweverOftenItIsAsked()
    {
        var first = GameManager.Instance;
        var second = GameManager.Instance;
        _host.StepFrame();

        Assert.Same(first, GameManager.Instance);
        Assert.Same(first, second);
        Assert.Single(_host.World.FindAll<GameManager>());
        Assert.Equal("GameManager", first.SceneObject.Name);
        Assert.True(first.SceneObject.Hidden);
    }

    [Fact]
    public void ASceneLoadDiscardsTheManagerAndTheNextAccessMakesAFreshOne()
    {
        // RestartLevel loads the game scene, so an empty one has to be registered under that name
        // first.
        _host.World.Scenes.Register(1, GameManager.GameSceneName, _ => { });
        var old = GameManager.Instance;
        old.GameStart!();
        old.RestartLevel();
        _host.StepFrame();

        var fresh = GameManager.Instance;
        Assert.NotSame(old, fresh);
        Assert.False(fresh.IsGameStarted);
        // The fresh manager carries its own handler and nothing from the old one.
        Assert.Single(fresh.GameStart!.GetInvocationList());
    }

    [Theory]
    [InlineData("before the start", new string[0], false)]
    [InlineData("after the start", new[] { "start" }, true)]
    [InlineData("after a win", new[] { "start", "win" }, false)]
    [InlineData("after a fail", new[] { "start", "fail" }, false)]
    public void ExecuteGameIsStartedAndNotFinished(string name, string[] events, bool expected)
    {
        // The name only labels the case in the test report.
        _ = name;
        var manager = GameManager.Instance;
        foreach (var e in events)
        {
            // Any word other than start and win raises GameFail.
            var raise = e switch
            {
                "start" => manager.GameStart,
                "win" => manager.GameWin,
                _ => manager.GameFail,
            };
            raise!();
        }

        Assert.Equal(expected, manager.ExecuteGame);
    }

    [Fact]
    public void TheFlowsOwnHandlerRunsBeforeLaterSubscribers()
    {
        var manager = GameManager.Instance;
        bool? startedSeenByListener = null;
        // Accessing Instance has already attached the flow's handler, and delegates run in order
        // of subscription, so this listener sees the updated flag.
        manager.GameStart += () => startedSeenByListener = manager.IsGameStarted;
        manager.GameStart!();
        Assert.True(startedSeenByListener);
    }

    [Fact]
    public void AManagerPlacedInTheSceneIsTakenAsItIs()
    {
        var placed = new SceneObject("placed").AddComponent<GameManager>();
        Assert.Same(placed, GameManager.Instance);
        // The flow's handlers come with creation through Instance; a manager found in the scene
        // gets none.
        Assert.Null(placed.GameStart);
    }
}
