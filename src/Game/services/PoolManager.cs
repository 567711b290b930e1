using System.Globalization;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Ext;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>
/// One first-in-first-out queue of inactive copies per pool type, filled at creation, handed out and
/// taken back through <see cref="ActionManager.GetItemFromPool"/> and <see cref="ActionManager.ReturnItemToPool"/>.
/// A dry pool grows by one copy per request; nothing is ever destroyed by the pools.
/// </summary>
public class PoolManager : Component
{
    /// <summary>Free copies by tag (the pool type's name).</summary>
    public Dictionary<string, Queue<SceneObject>> poolDictionary = [];

    /// <summary>One holder object per pool, in <see cref="pools"/> order, named after the tag.</summary>
    public List<SceneObject> poolParents = [];

    /// <summary>The pools, as the scene sets them; each type at most once.</summary>
    public List<Pool> pools = [];

    // An object's pool name never changes, so it is built once per object rather than at every spawn.
    private readonly Dictionary<int, string> _spawnNames = [];

    // Enum names are built anew by every ToString; the tags are looked up instead.
    private readonly Dictionary<PoolType, string> _tags = [];

    /// <summary>
    /// Copies made ahead at start, by pool type, about the most a pool grows by in busy play. A dry pool takes one
    /// of these before it makes a copy, so play after the start makes none; the pool's own queue and size change
    /// exactly as when a copy is made. A template listed here draws no random numbers while
    /// <see cref="MakingAhead"/> holds, and draws them when its copy is first taken instead.
    /// </summary>
    public static readonly (PoolType Type, int Count)[] SparesAhead =
        [(PoolType.BreakedDownCube, 6), (PoolType.Chest, 2), (PoolType.Key, 2)];

    [ThreadStatic]
    private static bool _makingAhead;

    // The spare copies by tag, inactive under their pool's holder.
    private readonly Dictionary<string, Stack<SceneObject>> _spares = [];

    /// <summary>True while the copies made ahead are built: their first burst is left for the time they are taken.</summary>
    public static bool MakingAhead => _makingAhead;

    protected override void Awake()
    {
        foreach (var pool in pools)
        {
            poolParents.Add(new SceneObject(World, pool.type.ToString(), Transform));
        }

        for (var p = 0; p < pools.Count; p++)
        {
            var pool = pools[p];
            var queue = new Queue<SceneObject>();
            for (var i = 0; i < pool.size; i++)
            {
                var copy = SceneObject.Instantiate(Template(pool), poolParents[p].Transform);
                copy.SetActive(false);
                queue.Enqueue(copy);
                NameOf(copy, TagOf(pool.type));
                copy.GetComponent<IPooledObject>()?.OnObjectInstantiate();
            }

            poolDictionary[pool.type.ToString()] = queue;
            MakeSpares(pool, poolParents[p]);
        }

        ActionManager.GetItemFromPool += SpawnFromPool;
        ActionManager.ReturnItemToPool += ReturnPool;
    }

    /// <summary>
    /// A copy of the pool, active, at the world position, under the parent (the scene root when none),
    /// named tag + " :" + its instance number; none, with an error line, when the pool does not exist.
    /// </summary>
    public SceneObject? SpawnFromPool(PoolType type, Vector3 position, SceneObject? parent)
    {
        var tag = TagOf(type);
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Debug.LogError("Pool with tag " + tag + "doesnt exist");
            return null;
        }

        SceneObject item;
        if (queue.Count == 0)
        {
            var pool = FindPool(type)!;
            pool.size++;
            item = TakeSpare(tag) ?? SceneObject.Instantiate(Template(pool));
            item.GetComponent<IPooledObject>()?.OnObjectInstantiate();
        }
        else
        {
            item = queue.Dequeue();
        }

        item.SetActive(true);
        item.Transform.Position = position;
        item.Transform.SetParent(parent?.Transform, worldPositionStays: true);
        item.GetComponent<IPooledObject>()?.OnObjectGetFromPool();
        item.Name = NameOf(item, tag);
        return item;
    }

    // The copy's name while out of its pool, made when the copy is: a first spawn makes no string.
    private string NameOf(SceneObject item, string tag)
    {
        if (!_spawnNames.TryGetValue(item.InstanceId, out var name))
        {
            name = tag + " :" + item.InstanceId.ToString(CultureInfo.InvariantCulture);
            _spawnNames[item.InstanceId] = name;
        }

        return name;
    }

    /// <summary>Deactivates the object under its pool's holder and queues it, once: a second return is ignored.</summary>
    public void ReturnPool(SceneObject item, PoolType type)
    {
        ArgumentNullException.ThrowIfNull(item);
        var tag = TagOf(type);
        item.GetComponent<IPooledObject>()?.OnObjectReturnToPool();
        item.SetActive(false);
        var holder = FindPoolParent(tag);
        if (holder != null)
        {
            item.Transform.SetParent(holder.Transform, worldPositionStays: true);
        }

        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Debug.LogError("Pool with tag " + tag + "doesnt exist");
            return;
        }

        if (queue.Contains(item))
        {
            Log.Message("Pool Contains :" + item.Name, Colors.red);
            return;
        }

        queue.Enqueue(item);
    }

    private void MakeSpares(Pool pool, SceneObject holder)
    {
        foreach (var (type, count) in SparesAhead)
        {
            if (type != pool.type || count <= 0)
            {
                continue;
            }

            var spares = new Stack<SceneObject>(count);
            _makingAhead = true;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var copy = SceneObject.Instantiate(Template(pool), holder.Transform);
                    copy.SetActive(false);
                    spares.Push(copy);
                    NameOf(copy, TagOf(type));
                }
            }
            finally
            {
                _makingAhead = false;
            }

            _spares[TagOf(type)] = spares;
        }
    }

    private SceneObject? TakeSpare(string tag)
    {
        if (_spares.TryGetValue(tag, out var spares))
        {
            while (spares.TryPop(out var spare))
            {
                if (spare.IsAlive)
                {
                    return spare;
                }
            }
        }

        return null;
    }

    private string TagOf(PoolType type)
    {
        if (!_tags.TryGetValue(type, out var tag))
        {
            tag = type.ToString();
            _tags[type] = tag;
        }

        return tag;
    }

    private Pool? FindPool(PoolType type)
    {
        foreach (var pool in pools)
        {
            if (pool.type == type)
            {
                return pool;
            }
        }

        return null;
    }

    private SceneObject? FindPoolParent(string tag)
    {
        foreach (var holder in poolParents)
        {
            if (holder.Name == tag)
            {
                return holder;
            }
        }

        return null;
    }

    private static Template Template(Pool pool) =>
        pool.prefab ?? throw new InvalidOperationException($"The pool {pool.type} has no template.");
}
