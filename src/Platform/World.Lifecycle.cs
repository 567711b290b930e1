/*
 * Takes components through waking, enabling, disabling and destruction. A component enters at
 * Activate, which queues it while a build is open and otherwise runs Awake and then
 * EnableComponent; EndBuild sends the queued ones down the same path. EnableComponent and
 * DisableComponent keep the three hook lists in step with LiveEnabled. Both Destroy overloads only
 * queue, and FlushDestroys does the removal later through DestroyComponentNow and
 * DestroyImmediate. Component hooks called here go through Call, which logs what they throw.
 */
using Mergefall.Platform.Scene;

namespace Mergefall.Platform;

public sealed partial class World
{
    private readonly HookList _updates = new(0);
    private readonly HookList _lateUpdates = new(1);
    private readonly HookList _fixedUpdates = new(2);
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _pendingActivations = [];
    /// <summary>
    /// One entry for each outermost build still open or still waking: the index in
    /// _pendingActivations where its own components begin.
    /// </summary>
    private readonly Stack<int> _buildStarts = new();
    private readonly List<SceneObject> _pendingDestroys = [];
    private readonly List<(SceneObject Obj, float Due)> _delayedDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];
    private int _buildDepth;

    /// <summary>Defers Awake and OnEnable of new components until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild()
    {
        if (_buildDepth++ == 0)
        {
            // With 3 components queued and the first one's Awake opening a build of 2, the start
            // pushed is 3. The inner EndBuild wakes indexes 3 and 4 and removes them, so the outer
            // loop goes on at index 1 of an unchanged list.
            _buildStarts.Push(_pendingActivations.Count);
        }
    }

    public void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Depth must be 0 before the loop, or Activate would queue the components again instead of
        // waking them.
        _buildDepth = 0;
        // A build started by wake-up code (an Awake that instantiates a template) wakes only its own
        // components, at once, and leaves the outer build's remaining ones to the outer pass.
        var start = _buildStarts.Count > 0 ? _buildStarts.Pop() : 0;
        for (var i = start; i < _pendingActivations.Count; i++)
        {
            var c = _pendingActivations[i];
            // Cleared before the check, so a component skipped because its object is inactive can
            // be queued again by a later build.
            c.ActivationPending = false;
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Activate(c);
            }
        }

        _pendingActivations.RemoveRange(start, _pendingActivations.Count - start);
    }

    internal void Activate(Component c)
    {
        if (_buildDepth > 0)
        {
            if (!c.ActivationPending)
            {
                c.ActivationPending = true;
                _pendingActivations.Add(c);
            }

            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so Awake runs once even if it throws or leads back here.
            c.Awoken = true;
            Call(c, static x => x.Awake());
            // Awake may have destroyed the component or switched its object off; then OnEnable
            // must not follow.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled)
        {
            EnableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.LiveEnabled || c.IsDestroyed)
        {
            return;
        }

        // Set before OnEnable, so a nested enable returns early and a disable from inside the hook
        // takes effect.
        c.LiveEnabled = true;
        if ((c.Hooks & HookMask.Update) != 0)
        {
            _updates.Add(c);
        }

        if ((c.Hooks & HookMask.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }

        if ((c.Hooks & HookMask.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(c);
        }

        // StartPending stops a component that is switched off and on again before its start from
        // being queued twice.
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            _pendingStarts.Add(c);
        }

        Call(c, static x => x.OnEnable());
    }

    internal void DisableComponent(Component c, bool stopRoutines)
    {
        // Done before the LiveEnabled check, so routines stop even on a component that is already
        // disabled.
        if (stopRoutines)
        {
            Routines.StopAll(c);
        }

        if (!c.LiveEnabled)
        {
            return;
        }

        c.LiveEnabled = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
        Call(c, static x => x.OnDisable());
    }

    internal void Destroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Stores the due time on the game clock: at time 10 with delay 2.5 the entry falls due
            // at 12.5.
            _delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }

        if (!obj.DestroyPending)
        {
            obj.DestroyPending = true;
            _pendingDestroys.Add(obj);
        }
    }

    internal void Destroy(Component c) => _pendingComponentDestroys.Add(c);

    /// <summary>Removes an object and its hierarchy now: OnDisable, then OnDestroy for components that woke.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.SetActive(false);
        // The whole tree is torn down while still linked; afterwards only the top object leaves
        // its parent and scene.
        Teardown(obj);
        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null, worldPositionStays: true);
        }

        obj.Scene?.RemoveRoot(obj);
    }

    private void Teardown(SceneObject obj)
    {
        // Set before any OnDestroy runs, so destroying the same object again from a hook returns
        // at once.
        obj.IsDestroyed = true;
        HierarchyChanged();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Components stay attached, so the indexes of the list being walked do not shift.
            DestroyComponentNow(components[i], detach: false);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Teardown(children[i].SceneObject);
        }
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        // The component queue may hold duplicates; the second entry ends here.
        if (c.IsDestroyed)
        {
            return;
        }

        DisableComponent(c, stopRoutines: true);
        Scheduler.CancelAll(c);
        // Set after OnDisable, which still sees a live component, and before OnDestroy, so a
        // nested destroy does nothing.
        c.IsDestroyed = true;
        HierarchyChanged();
        if (c.Awoken)
        {
            Call(c, static x => x.OnDestroy());
        }

        if (detach)
        {
            c.SceneObject.DetachComponent(c);
        }
    }

    private void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Walks backwards because RemoveAt shifts the later entries. Due objects join
            // _pendingDestroys and go in this same flush.
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (Clock.Time >= _delayedDestroys[i].Due)
                {
                    Destroy(_delayedDestroys[i].Obj, 0f);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }

        // Count is read on each turn, so components queued by an OnDestroy in this loop are
        // handled before the Clear.
        for (var i = 0; i < _pendingComponentDestroys.Count; i++)
        {
            DestroyComponentNow(_pendingComponentDestroys[i], detach: true);
        }

        _pendingComponentDestroys.Clear();

        // OnDestroy may destroy more; those are handled in this same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            DestroyImmediate(_pendingDestroys[i]);
        }

        _pendingDestroys.Clear();
    }

    private static void Call(Component c, Action<Component> hook)
    {
        // A hook that throws is logged and the caller goes on, so one component cannot stop a
        // build or teardown halfway.
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
