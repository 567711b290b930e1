using System.Collections;
using System.Reflection;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Timing;

namespace Mergefall.Platform.Scene;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Hooks, in the order they run over a life:
/// <c>Awake</c> (at creation, or at first activation of an inactive object), <c>OnEnable</c>,
/// <c>Start</c> (once, before the first <c>Update</c>), then each frame <c>Update</c> and <c>LateUpdate</c>,
/// each physics step <c>FixedUpdate</c> and the contact hooks, and at the end <c>OnDisable</c>, <c>OnDestroy</c>.
/// A per-frame hook costs nothing unless the component overrides it.
/// Deactivating the object stops the component's routines; clearing <see cref="Enabled"/> does not.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal readonly int[] HookSlots = [-1, -1, -1];
    internal HookMask Hooks;
    internal bool Awoken;
    internal bool Started;
    internal bool StartPending;
    internal bool LiveEnabled;
    internal bool ActivationPending;

    protected Component()
    {
        Hooks = HookMaskCache.For(GetType());
    }

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public World World => SceneObject.World;

    public bool IsDestroyed { get; internal set; }

    /// <summary>An enabled component on an active object gets its per-frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsDestroyed || !Awoken || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                World.EnableComponent(this);
            }
            else
            {
                World.DisableComponent(this, stopRoutines: false);
            }
        }
    }

    public bool IsActiveAndEnabled => LiveEnabled;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first yield.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => World.Scheduler.Schedule(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => World.Scheduler.Schedule(this, action, delay, rate);

    public void CancelInvoke() => World.Scheduler.CancelAll(this);

    public void CancelInvoke(Action action) => World.Scheduler.Cancel(this, action);

    public bool IsInvoking() => World.Scheduler.IsPending(this, null);

    public bool IsInvoking(Action action) => World.Scheduler.IsPending(this, action);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called in the physics step when one of this object's colliders starts touching another.</summary>
    protected internal virtual void OnContactBegin(Contact2D contact)
    {
    }

    /// <summary>Called in the physics step when the pair stops touching.</summary>
    protected internal virtual void OnContactEnd(Contact2D contact)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on \"{SceneObject?.Name}\"";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Contacts = 8,
}

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class HookMaskCache
{
    private static readonly Dictionary<Type, HookMask> Cache = [];
    private static readonly object Gate = new();

    public static HookMask For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var mask))
            {
                return mask;
            }

            mask = HookMask.None;
            if (Overrides(type, nameof(Component.Update)))
            {
                mask |= HookMask.Update;
            }

            if (Overrides(type, nameof(Component.LateUpdate)))
            {
                mask |= HookMask.LateUpdate;
            }

            if (Overrides(type, nameof(Component.FixedUpdate)))
            {
                mask |= HookMask.FixedUpdate;
            }

            if (Overrides(type, nameof(Component.OnContactBegin)) || Overrides(type, nameof(Component.OnContactEnd)))
            {
                mask |= HookMask.Contacts;
            }

            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
