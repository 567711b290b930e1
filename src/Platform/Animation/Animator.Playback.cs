/*
 * Moves the animator's playhead, writes the clip's pose to the transforms, raises the clip's
 * events and picks the next state. Step calls Advance, which samples the pose before firing
 * events, then calls TakeTransition if the handlers left the state unchanged and the animator
 * active. Entering a state also samples at once, so its pose shows before the next step. Both
 * paths share _state, _stateTime and _bindings, a list parallel to the clip's curves that
 * ResolveBindings must refresh before Sample indexes it.
 */
using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Animation;

public sealed partial class Animator
{
    private void Advance(float delta)
    {
        var clip = _state!.Clip;
        var from = _stateTime;
        // A negative delta counts as zero, so the playhead never runs backwards here.
        _stateTime += MathF.Max(0f, delta);
        Sample();
        if (clip != null && clip.Events.Count > 0)
        {
            // A state just entered also fires the events at its very start.
            FireEvents(clip, from, _stateTime, _stateFresh);
        }

        _stateFresh = false;
    }

    /// <summary>Fires each event whose time lies in (from, to], or [from, to] for a state just entered, loop by loop.</summary>
    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var length = clip.Length;
        // The end is clamped to the length: with length 1, a step from 0.9 to 1.2 covers (0.9, 1],
        // and the next one starts at 1.2, past its clamped end, so the last event does not repeat.
        if (!clip.Loop || length <= 0f)
        {
            FireRange(clip, from, MathF.Min(to, MathF.Max(length, 0f)), includeStart);
            return;
        }

        var firstLoop = (int)MathF.Floor(from / length);
        // With length 1, a step from 0.9 to 2.1 visits loops 0, 1 and 2 as (0.9, 2.1], (-0.1, 1.1]
        // and (-1.1, 0.1] in clip time, so an event at 0.05 fires in loops 1 and 2. Loops past the
        // cap are dropped, though the playhead has already moved the full distance.
        var lastLoop = Math.Min((int)MathF.Floor(to / length), firstLoop + MaxLoopsPerStep);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var offset = loop * length;
            FireRange(clip, from - offset, to - offset, includeStart && loop == firstLoop);
            if (_state?.Clip != clip || !IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    private void FireRange(AnimationClip clip, float from, float to, bool includeStart)
    {
        var state = _state;
        foreach (var e in clip.Events)
        {
            // The start is exclusive because the previous step already fired an event exactly
            // there. Events are tested in list order, not sorted by time.
            if ((e.Time > from || (includeStart && e.Time >= from)) && e.Time <= to)
            {
                Raise(e.FunctionName);
                // A handler may switch state or disable the animator; the remaining events then
                // belong to a state no longer playing.
                if (_state != state || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    private void Raise(string functionName)
    {
        foreach (var receiver in _receivers)
        {
            // One receiver's exception is logged so that the receivers after it still get the
            // event.
            try
            {
                receiver.OnAnimationEvent(functionName);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        EventRaised?.Invoke(functionName);
    }

    /// <summary>
    /// Takes at most one transition per step, the first in list order that holds, so that order is
    /// the priority.
    /// </summary>
    private void TakeTransition()
    {
        foreach (var t in _controller!.Transitions)
        {
            // A transition from any state does not restart the state it leads to.
            if ((t.From == null ? t.To == _state!.Name : t.From != _state!.Name) || !Holds(t))
            {
                continue;
            }

            var target = _controller.FindState(t.To);
            if (target == null)
            {
                // Skipping here, before the triggers are cleared, leaves them set for a later
                // transition.
                continue;
            }

            // Uses up the triggers this transition names, so one SetTrigger call does not drive a
            // second transition.
            foreach (var c in t.Conditions)
            {
                if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                {
                    p.Value = 0f;
                }
            }

            Enter(target, 0f);
            return;
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        // NormalizedTime keeps growing past 1 in a looping clip, so once reached, the exit time
        // stays satisfied: 0.75 on a 2 second clip holds from 1.5 seconds on. Without a clip it is
        // 0, so a positive exit time blocks.
        if (t.ExitTime is { } exit && NormalizedTime < exit)
        {
            return false;
        }

        foreach (var c in t.Conditions)
        {
            if (!_parameters.TryGetValue(c.Parameter, out var p))
            {
                return false;
            }

            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Value != 0f,
                AnimatorConditionMode.IfNot => p.Value == 0f,
                AnimatorConditionMode.Greater => p.Value > c.Threshold,
                AnimatorConditionMode.Less => p.Value < c.Threshold,
                AnimatorConditionMode.Equals => p.Value == c.Threshold,
                _ => p.Value != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Writes the current clip's pose at the playhead.</summary>
    private void Sample()
    {
        var clip = _state?.Clip;
        if (clip == null || clip.Curves.Count == 0)
        {
            return;
        }

        var length = clip.Length;
        // At 5 seconds a 2 second looping clip samples at 1, while a non-looping one holds at 2.
        // The length check avoids a remainder by zero.
        var time = clip.Loop && length > 0f ? _stateTime % length : MathF.Min(_stateTime, length);
        ResolveBindings(clip);
        for (var i = 0; i < clip.Curves.Count; i++)
        {
            var binding = _bindings[i];
            // The curve's path matched no object, so it is skipped while the others still play.
            if (binding == null)
            {
                continue;
            }

            var curve = clip.Curves[i];
            var value = curve.Curve.Evaluate(time);
            var tr = binding.Target;
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPositionX: tr.LocalPosition = tr.LocalPosition with { X = value }; break;
                case AnimatedProperty.LocalPositionY: tr.LocalPosition = tr.LocalPosition with { Y = value }; break;
                case AnimatedProperty.LocalPositionZ: tr.LocalPosition = tr.LocalPosition with { Z = value }; break;
                case AnimatedProperty.LocalScaleX: tr.LocalScale = tr.LocalScale with { X = value }; break;
                case AnimatedProperty.LocalScaleY: tr.LocalScale = tr.LocalScale with { Y = value }; break;
                case AnimatedProperty.LocalScaleZ: tr.LocalScale = tr.LocalScale with { Z = value }; break;
                default:
                    // Angles are kept as written, not read back from the rotation: an angle past 90 degrees
                    // reads back as another triple, and a clip writing one axis would flip the others.
                    binding.Euler = curve.Property switch
                    {
                        AnimatedProperty.LocalEulerX => binding.Euler with { X = value },
                        AnimatedProperty.LocalEulerY => binding.Euler with { Y = value },
                        _ => binding.Euler with { Z = value },
                    };
                    tr.LocalEulerAngles = binding.Euler;
                    break;
            }
        }
    }

    private AnimationClip? _boundClip;
    private int _boundVersion = -1;
    private readonly Dictionary<Transform, Binding> _bindingTargets = [];

    private void ResolveBindings(AnimationClip clip)
    {
        // The cache is keyed by clip and hierarchy version alone, so a clip's curve list must not
        // change while it is bound.
        if (_boundClip == clip && _boundVersion == World.HierarchyVersion)
        {
            return;
        }

        // Hierarchy changes elsewhere in the world (balls spawned and pooled) bring us here often: the lookup
        // table is kept and the path is walked without splitting it, so a re-bind allocates nothing.
        var targets = _bindingTargets;
        targets.Clear();
        // Keeps the old bindings by target, so their written angles survive a re-bind. TryAdd is
        // needed because several curves can share one binding.
        foreach (var b in _bindings)
        {
            if (b != null)
            {
                targets.TryAdd(b.Target, b);
            }
        }

        _bindings.Clear();
        foreach (var curve in clip.Curves)
        {
            var target = FindPath(curve.Path);
            if (target == null)
            {
                _bindings.Add(null);
                continue;
            }

            // Curves on the same transform share one binding, so X, Y and Z angles build up in one
            // Euler value. Axes without a curve keep the angle read when the binding was created.
            if (!targets.TryGetValue(target, out var binding))
            {
                binding = new Binding(target);
                targets[target] = binding;
            }

            _bindings.Add(binding);
        }

        targets.Clear();
        _boundClip = clip;
        _boundVersion = World.HierarchyVersion;
    }

    /// <summary>
    /// Walks one child level per segment: "Body/Arm" finds "Body" below the animator, then "Arm"
    /// below that. Returns null as soon as a segment has no match.
    /// </summary>
    private Transform? FindPath(string path)
    {
        var t = Transform;
        if (path.Length == 0)
        {
            return t;
        }

        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            t = FindChild(t, slash < 0 ? rest : rest[..slash]);
            if (t == null || slash < 0)
            {
                return t;
            }

            rest = rest[(slash + 1)..];
        }
    }

    private static Transform? FindChild(Transform parent, ReadOnlySpan<char> name)
    {
        // Names must match exactly, including case; among siblings with the same name the first
        // wins.
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (name.SequenceEqual(child.SceneObject.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The rotation the current pose of a bound transform was last given, for tests and tools.</summary>
    internal Vector3? WrittenEuler(Transform target)
    {
        // A bound transform without angle curves returns the angles read at binding; an unbound
        // one gives null.
        foreach (var b in _bindings)
        {
            if (b?.Target == target)
            {
                return b.Euler;
            }
        }

        return null;
    }
}
