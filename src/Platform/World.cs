using Mergefall.Platform.Input;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;

namespace Mergefall.Platform;

/// <summary>
/// One running engine: clock, scenes, templates, routines, scheduled calls, tweens, input and the
/// subsystems (physics, particles, interface) that attach themselves. Tests create isolated worlds;
/// game code reaches the current one through <see cref="Current"/> and the static facades.
/// Everything runs on the thread that drives <see cref="Frame"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly World? _previous;
    private readonly List<IWorldSystem> _systems = [];
    private readonly Dictionary<Type, IWorldSystem> _systemsByType = [];
    private bool _disposed;

    /// <summary>Creates a world and makes it current on this thread until disposed.</summary>
    public World(int seed = 0)
    {
        _previous = _current;
        _current = this;
        Clock = new Clock();
        Scenes = new SceneManager(this);
        Templates = new TemplateLibrary(this);
        Layers = new LayerRegistry();
        Routines = new RoutineRunner(Clock);
        Scheduler = new Scheduler(Clock);
        MainThread = new MainThreadQueue();
        Tweens = new TweenRunner(Clock);
        Input = new InputState();
        Random = new Rng(seed);
        Screen = new ScreenInfo();
    }

    /// <summary>The world driving the current thread, or null.</summary>
    public static World? Current => _current;

    public Clock Clock { get; }

    public SceneManager Scenes { get; }

    public TemplateLibrary Templates { get; }

    public LayerRegistry Layers { get; }

    public RoutineRunner Routines { get; }

    public Scheduler Scheduler { get; }

    public MainThreadQueue MainThread { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    /// <summary>The screen the host shows this world on.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>The one seeded random source for all game randomness.</summary>
    public Rng Random { get; }

    /// <summary>
    /// Bumped by every re-parent, component add and destroy in this world: caches of what lies above an object
    /// (its parent rectangle, its canvas) are keyed on it, so a change anywhere up the chain is never missed.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Bumped whenever an object of this world moves to another layer: the physics step reads layers only then.</summary>
    internal int LayerVersion { get; private set; }

    internal void LayerChanged() => LayerVersion++;

    /// <summary>Set by game code to ask the host to close.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this world current on the calling thread (hosts that drive several worlds).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The subsystem of this type, created and attached on first use.</summary>
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var created = new T();
        _systemsByType[typeof(T)] = created;
        _systems.Add(created);
        created.Attach(this);
        return created;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>Every component of type T in the active and persistent scenes, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(Scenes.ActiveScene, list, includeInactive);
        Collect(Scenes.PersistentScene, list, includeInactive);
        return list;
    }

    /// <summary>
    /// Every component of type T in the active and persistent scenes, in hierarchy order, into
    /// <paramref name="results"/> (cleared first): the same search as <see cref="FindAll{T}(bool)"/> without a new list.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Collect(Scenes.ActiveScene, results, includeInactive);
        Collect(Scenes.PersistentScene, results, includeInactive);
    }

    private static void Collect<T>(Scene.Scene scene, List<T> list, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first component of type T in hierarchy order (active scene, then persistent), or null; the walk stops there.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class =>
        FindFirstIn<T>(Scenes.ActiveScene, includeInactive) ?? FindFirstIn<T>(Scenes.PersistentScene, includeInactive);

    private static T? FindFirstIn<T>(Scene.Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var s in _systems)
        {
            if (s is IDisposable d)
            {
                d.Dispose();
            }
        }

        if (_current == this)
        {
            _current = _previous;
        }
    }
}

/// <summary>
/// A subsystem driven by the frame loop. Each phase is optional; the loop calls them in the order
/// the systems were attached.
/// </summary>
public interface IWorldSystem
{
    void Attach(World world)
    {
    }

    /// <summary>After input is read, before the physics steps (interface events run here).</summary>
    void OnInput()
    {
    }

    /// <summary>In each physics step, after <c>FixedUpdate</c> and fixed-step tweens.</summary>
    void OnFixedStep(float dt)
    {
    }

    /// <summary>After every component's <c>Update</c>, with the game delta.</summary>
    void OnUpdate(float dt)
    {
    }

    /// <summary>After every component's <c>LateUpdate</c>.</summary>
    void OnLateUpdate()
    {
    }
}
