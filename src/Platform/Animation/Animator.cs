using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: named float, int, bool and trigger parameters choose
/// the state through the transitions, the state's clip writes its curves to the object and its children, and the
/// clip's events go to the <see cref="IAnimationEventReceiver"/> components beside it and to
/// <see cref="EventRaised"/>. Each frame it advances by game time or real time (<see cref="UpdateMode"/>); enabling
/// it enters the default state from the start, as a reshown object plays its entry again.
/// </summary>
public sealed partial class Animator : Component
{
    // A frame that spans more loops than this (a long stall) fires each event this many times at most.
    private const int MaxLoopsPerStep = 4;

    private readonly Dictionary<string, Parameter> _parameters = [];
    private readonly List<Binding?> _bindings = [];
    private readonly List<IAnimationEventReceiver> _receivers = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _stateFresh;

    private sealed class Parameter(AnimatorParameterType type, float value)
    {
        public readonly AnimatorParameterType Type = type;
        public float Value = value;
    }

    /// <summary>One animated transform and the values the animator last wrote to it.</summary>
    private sealed class Binding(Transform target)
    {
        public readonly Transform Target = target;
        public Vector3 Euler = target.LocalEulerAngles;
    }

    /// <summary>A clip passed an event; carries the event's name.</summary>
    public event Action<string>? EventRaised;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _parameters.Clear();
            if (value != null)
            {
                foreach (var (name, type, defaultValue) in value.Parameters)
                {
                    _parameters[name] = new Parameter(type, type == AnimatorParameterType.Trigger ? 0f : defaultValue);
                }
            }

            if (Awoken && SceneObject.ActiveInHierarchy)
            {
                EnterDefault();
            }
        }
    }

    /// <summary>The name of the state playing, or null without a controller.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds played in the current state (scaled by its speed), not wrapped for looping clips.</summary>
    public float StateTime => _stateTime;

    /// <summary>The played fraction of the current clip: 1 at its end, beyond 1 as a looping clip goes round.</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0f } clip ? _stateTime / clip.Length : 0f;

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Jumps to the named state at the given fraction of its clip; an unknown name logs and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Debug.LogWarning($"Animator on \"{Name}\": state \"{stateName}\" does not exist.");
            return;
        }

        Enter(state, normalizedTime * (state.Clip?.Length ?? 0f));
    }

    /// <summary>Advances the animator by <paramref name="deltaSeconds"/>, as a frame does.</summary>
    public void Step(float deltaSeconds)
    {
        if (_state == null)
        {
            return;
        }

        var previous = _state;
        Advance(deltaSeconds * Speed * _state.Speed);
        // An event handler may have moved to another state or disabled the animator: that change stands.
        if (_state == previous && IsActiveAndEnabled)
        {
            TakeTransition();
        }
    }

    protected internal override void Awake() => _receivers.AddRange(SceneObject.GetComponents<IAnimationEventReceiver>());

    protected internal override void OnEnable() => EnterDefault();

    protected internal override void Update() =>
        Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime);

    private void EnterDefault()
    {
        foreach (var p in _parameters.Values)
        {
            if (p.Type == AnimatorParameterType.Trigger)
            {
                p.Value = 0f;
            }
        }

        if (_controller is { States.Count: > 0 })
        {
            Enter(_controller.States[0], 0f);
        }
        else
        {
            _state = null;
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _stateTime = time;
        _stateFresh = true;
        Sample();
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (!_parameters.TryGetValue(name, out var p) || !Compatible(p.Type, type))
        {
            Debug.LogWarning($"Animator on \"{Name}\": parameter \"{name}\" of type {type} does not exist.");
            return;
        }

        p.Value = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        if (!_parameters.TryGetValue(name, out var p) || !Compatible(p.Type, type))
        {
            Debug.LogWarning($"Animator on \"{Name}\": parameter \"{name}\" of type {type} does not exist.");
            return 0f;
        }

        return p.Value;
    }

    // Bools and triggers hold the same kind of value; a trigger may be read as a bool and the other way.
    private static bool Compatible(AnimatorParameterType held, AnimatorParameterType asked) =>
        held == asked || (held is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                          && asked is AnimatorParameterType.Bool or AnimatorParameterType.Trigger);
}
