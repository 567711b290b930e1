/*
 * Tests PoolManager through the static ActionManager delegates GetItemFromPool and
 * ReturnItemToPool, the same way game code reaches it. The constructor builds a manager with one
 * Ball pool of two copies, whose PoolableObject hooks write to a shared list so tests can check
 * which hooks ran and in what order. Because the delegates are static, they are cleared before the
 * manager is built and again after each test.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Services;

public sealed class PoolManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _hooks = [];
    private readonly PoolManager _manager;

    public PoolManagerTests()
    {
        // Must come before the manager is built: building it installs the delegates that Spawn
        // calls, and clearing later would remove them.
        ActionManager.ClearActionManagerData();
        var template = _host.World.Templates.Register("ball", () =>
        {
            var obj = new SceneObject("ball");
            var hooks = obj.AddComponent<PoolableObject>();
            hooks.onObjectCreated = () => _hooks.Add("created");
            hooks.onObjectGetFromPool = () => _hooks.Add("taken");
            hooks.onObjectReturnToPool = () => _hooks.Add("returned");
            return obj;
        });
        var managerObject = new SceneObject("pools");
        // The build bracket holds back the component's start-up until EndBuild, so the pool added
        // in between is already listed when the copies are made.
        _host.World.BeginBuild();
        _manager = managerObject.AddComponent<PoolManager>();
        _manager.pools.Add(new Pool { type = PoolType.Ball, prefab = template, size = 2 });
        _host.World.EndBuild();
    }

    public void Dispose()
    {
        // The delegates outlive this instance and would otherwise still point at a manager from a
        // disposed world.
        ActionManager.ClearActionManagerData();
        _host.Dispose();
    }

    private SceneObject Spawn(SceneObject? parent = null) =>
        ActionManager.GetItemFromPool!(PoolType.Ball, new Vector3(1, 2, 3), parent)!;

    /// <summary>
    /// The dictionary is keyed by the pool type's name as text. Only waiting items are counted, not
    /// those taken.
    /// </summary>
    private int Queued => _manager.poolDictionary["Ball"].Count;

    [Fact]
    public void CopiesAreMadeAheadInactiveUnderTheirHolder()
    {
        var holder = Assert.Single(_manager.poolParents);
        Assert.Equal("Ball", holder.Name);
        Assert.Same(_manager.Transform, holder.Transform.Parent);
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.All(holder.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        // Making copies ahead runs the created hook once per copy and doesn't run the returned
        // hook, although the copies end up waiting in the pool.
        Assert.Equal(["created", "created"], _hooks);
    }

    [Fact]
    public void ADryPoolGrowsByExactlyOne()
    {
        // The pool holds two, so the third request finds it empty and must make one more, taking
        // size from 2 to 3.
        var taken = new[] { Spawn(), Spawn(), Spawn() };
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(3, _manager.pools[0].size);
        // With no parent asked for, the item sits at the scene root and not under its pool's
        // holder.
        Assert.Null(taken[2].Transform.Parent);

        foreach (var item in taken)
        {
            ActionManager.ReturnItemToPool!(item, PoolType.Ball);
        }

        Assert.Equal(3, Queued);
        Assert.Equal(3, _manager.poolParents[0].Transform.ChildCount);
        // Three items are waiting again, so this request takes one of them and size must stay at
        // 3.
        Spawn();
        Assert.Equal(3, _manager.pools[0].size);
    }

    [Fact]
    public void ADoubleReturnIsQueuedOnce()
    {
        var item = Spawn();
        ActionManager.ReturnItemToPool!(item, PoolType.Ball);
        // Taking one of two leaves 1 queued and the first return makes 2; this one must change
        // nothing. A third entry would let two callers later hold the same object.
        ActionManager.ReturnItemToPool!(item, PoolType.Ball);

        Assert.Equal(2, Queued);
        Assert.NotSame(Spawn(), Spawn());
    }

    [Fact]
    public void ASpawnIsActivePlacedParentedAndNamedAfterItsTagAndInstance()
    {
        var parent = new SceneObject("parent");
        // The offset parent tells world from local placement: used as a local position, (1, 2, 3)
        // would end up at (11, 2, 3).
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Drops the two "created" entries from the constructor, so the list shows just what this
        // spawn and return do.
        _hooks.Clear();

        var item = Spawn(parent);

        Assert.True(item.ActiveInHierarchy);
        Assert.Same(parent.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), item.Transform.Position);
        Assert.Equal("Ball :" + item.InstanceId, item.Name);
        Assert.Equal(["taken"], _hooks);

        ActionManager.ReturnItemToPool!(item, PoolType.Ball);
        Assert.False(item.ActiveSelf);
        Assert.Same(_manager.poolParents[0].Transform, item.Transform.Parent);
        Assert.Equal(["taken", "returned"], _hooks);
    }

    [Fact]
    public void AnUnknownPoolLogsItsLineAndGivesNone()
    {
        using (var log = new LogLines())
        {
            Assert.Null(ActionManager.GetItemFromPool!(PoolType.Chest, Vector3.Zero, null));
            // Compares the whole line, so its exact wording and spacing, with the type name run
            // straight into the text, are part of what is kept.
            Assert.Equal(["Pool with tag Chestdoesnt exist"], log);
        }
    }
}
