/*
 * Checks the static event hub: clearing it, how its delegates combine and detach, and what a scene
 * restart leaves in it. The hub outlives each test's host, so it is cleared both before and after
 * every test. HubSnapshot lists the slots and the occupied ones, while the restart tests load a
 * small scene whose Listener subscribes anew each time it is built.
 */
using System.Linq.Expressions;
using Mergefall.Game.Core;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Core;

public sealed class ActionManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ActionManagerTests() => ActionManager.ClearActionManagerData();

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        _host.Dispose();
    }

    [Fact]
    public void ClearEmptiesEverySlot()
    {
        var slots = HubSnapshot.Slots().ToList();
        // Guards against an empty pass: if the lookup found no slots, the checks below would hold
        // without testing anything.
        Assert.True(slots.Count > 70, "the hub's members were not found");
        foreach (var slot in slots)
        {
            slot.SetValue(null, NoOp(slot.FieldType));
        }

        // Proves that every slot was filled, so the emptiness after the clear means something.
        Assert.Equal(slots.Count, HubSnapshot.Occupied().Count);
        ActionManager.ClearActionManagerData();
        Assert.Empty(HubSnapshot.Occupied());
    }

    [Fact]
    public void AQueryWithTwoHandlersAnswersWithTheLater()
    {
        ActionManager.GetBallStartLevel += () => 3;
        ActionManager.GetBallStartLevel += () => 7;
        // Both handlers run, but a multicast delegate returns only the last one's result.
        Assert.Equal(7, ActionManager.GetBallStartLevel!());
    }

    [Fact]
    public void UnsubscribingRemovesTheLastOccurrenceAndKeepsTheOrder()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        ActionManager.BrickHit += a;
        ActionManager.BrickHit += b;
        ActionManager.BrickHit += a;
        // Of a, b, a the final a goes; removing the first would leave b, a.
        ActionManager.BrickHit -= a;
        ActionManager.BrickHit!();
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void ARestartedSceneHasOneHandlerPerSubscriptionSite()
    {
        _host.World.Scenes.Register(1, GameManager.GameSceneName, _ => new SceneObject("listener").AddComponent<Listener>());
        _host.World.Scenes.LoadSceneNow(1);
        _host.StepFrames(2);

        // If old handlers survived, three restarts would leave four on each slot.
        for (var restart = 0; restart < 3; restart++)
        {
            GameManager.Instance.RestartLevel();
            _host.StepFrames(2);
        }

        Assert.Single(ActionManager.BrickHit!.GetInvocationList());
        Assert.Single(ActionManager.OnSlotDropAct!.GetInvocationList());
    }

    [Fact]
    public void TheHubIsEmptyBetweenRestartAndTheNewScenesSubscriptions()
    {
        List<string>? atRestart = null;
        List<string>? beforeBuild = null;
        _host.World.Scenes.Register(1, GameManager.GameSceneName, _ =>
        {
            beforeBuild ??= HubSnapshot.Occupied();
            new SceneObject("listener").AddComponent<Listener>();
        });
        _host.World.Scenes.LoadSceneNow(1);
        _host.StepFrame();
        // Drops what the first load recorded, so that ??= captures the build after the restart.
        beforeBuild = null;
        Assert.NotEmpty(HubSnapshot.Occupied());

        var manager = GameManager.Instance;
        // Runs inside RestartLevel and sees the hub already cleared at that moment.
        manager.GameRestart += () => atRestart = HubSnapshot.Occupied();
        manager.RestartLevel();

        Assert.Empty(atRestart!);
        Assert.Empty(HubSnapshot.Occupied());
        _host.StepFrame();
        Assert.Empty(beforeBuild!);
        // Only the Awake subscription is in place after this frame; the one made in Start follows
        // later.
        Assert.Equal(["BrickHit"], HubSnapshot.Occupied());
    }

    /// <summary>
    /// Compiles an empty handler for any signature. Expression.Default supplies the return value,
    /// and for void it is simply an empty expression.
    /// </summary>
    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>
    /// Subscribes in two life cycle steps and never unsubscribes, so only a cleared hub gets rid of
    /// its handlers.
    /// </summary>
    private sealed class Listener : Component
    {
        protected override void Awake() => ActionManager.BrickHit += OnBrickHit;

        protected override void Start() => ActionManager.OnSlotDropAct += OnBrickHit;

        private void OnBrickHit()
        {
        }
    }
}
