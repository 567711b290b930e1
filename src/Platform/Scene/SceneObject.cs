using System.Numerics;

namespace Mergefall.Platform.Scene;

/// <summary>
/// An object of the scene graph: a name, an active flag, a layer, a <see cref="Transform"/> and components.
/// A new object joins the current world's active scene as a root, or the given parent.
/// </summary>
public sealed class SceneObject
{
    private static int _lastInstanceId;
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name = "Object", Transform? parent = null)
        : this(World.Current ?? throw new InvalidOperationException("No world is current."), name, parent)
    {
    }

    private int _layer;

    public SceneObject(World world, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, worldPositionStays: false);
            ActiveInHierarchy = parent.SceneObject.ActiveInHierarchy;
            Layer = parent.SceneObject.Layer;
        }
        else
        {
            Scene = world.Scenes.ActiveScene;
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    public World World { get; }

    /// <summary>A number unique to this object within the process, fixed for its life.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastInstanceId);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene that owns this object's root (the persistent scene for objects that survive loads).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Layer number 0-31; names come from <see cref="World.Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                World.LayerChanged();
            }
        }
    }

    /// <summary>Hidden objects are kept in the scene but neither drawn nor listed by tools.</summary>
    public bool Hidden { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>False once destroyed: what a reference to a dead object answers.</summary>
    public bool IsAlive => !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public string LayerName
    {
        get => World.Layers.LayerToName(Layer);
        set => Layer = World.Layers.NameToLayer(value);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        }

        component.SceneObject = this;
        _components.Add(component);
        World.HierarchyChanged();
        if (ActiveInHierarchy)
        {
            World.Activate(component);
        }

        return component;
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's component first, then its descendants' in depth-first order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object's components of type T and its descendants', depth first, added to <paramref name="results"/> (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(list);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Activating runs <c>Awake</c> (first time) and <c>OnEnable</c> on every component that becomes active;
    /// deactivating runs <c>OnDisable</c> at once and stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (now)
            {
                World.Activate(c);
            }
            else
            {
                World.DisableComponent(c, stopRoutines: true);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActive();
        }
    }

    /// <summary>Builds the named template at the given placement.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.World.Templates.Instantiate(template, position, rotation, parent);
    }

    /// <summary>Builds the template at its own placement, under <paramref name="parent"/> if given.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.World.Templates.Instantiate(template, parent);
    }

    /// <summary>Marks the object for removal at the end of the frame (after <paramref name="delay"/> game seconds if given).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.World.Destroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        component.World.Destroy(component);
    }

    /// <summary>Keeps a root object (and its hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.World.Scenes.MakePersistent(obj.Transform.Root.SceneObject);
    }

    public override string ToString() => $"SceneObject \"{Name}\"";
}
