using System.Numerics;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// Puts its object under 2D physics. The colliders on the object and its children (up to the next rigidbody)
/// move with it. Angles are degrees at this API. Values set before the body exists are kept and applied when
/// the component wakes. The body leaves the simulation while the object is inactive, the component disabled
/// or <see cref="Simulated"/> is off: its contacts end then, and are found again when it returns.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private PhysicsBody? _host;
    private Physics2DWorld? _system;
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private bool _continuous;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _hasMoveTarget;
    private Vector2 _moveTarget;
    private bool _typePending;
    private bool _massPending;

    internal PhysicsBody? Host => _host;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }

            _bodyType = value;
            UpdateStepWork();
            ApplyBodyType();
        }
    }

    /// <summary>Mass in kilograms, spread over the colliders by area (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f ? value : 1e-4f;
            RefreshMass();
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 floats, 2 falls twice as fast).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (_host != null)
            {
                _host.Body.IgnoreGravity = UsesOwnGravity;
                UpdateStepWork();
            }
        }
    }

    /// <summary>Linear damping: each step takes dt * drag of the velocity away (all of it at most).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (_host != null)
            {
                ApplyKind();
            }
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (_host != null)
            {
                ApplyKind();
            }
        }
    }

    /// <summary>Contacts and torques no longer turn the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_host != null)
            {
                ApplyKind();
                RefreshMass();
            }
        }
    }

    /// <summary>Off takes the body out of the simulation (no motion, no contacts) without deactivating the object.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            RefreshEnabled();
        }
    }

    /// <summary>
    /// Continuous collision against everything for this body (a fast body cannot tunnel through thin walls).
    /// Off by default: it is the most expensive part of a step.
    /// </summary>
    public bool Continuous
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (_host != null)
            {
                ApplyContinuous(_host.Body);
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => _host != null ? _host.Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (_host != null)
            {
                _host.Body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => _host != null ? _host.Body.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_host != null)
            {
                _host.Body.AngularVelocity = value * Mathf.Deg2Rad;
            }
        }
    }

    /// <summary>The body's position in the physics world (the transform's x and y after a step).</summary>
    public Vector2 Position => _host != null ? _host.Body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation => _host != null ? _host.Body.Rotation * Mathf.Rad2Deg : AetherConvert.ZAngle(Transform.Rotation) * Mathf.Rad2Deg;

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping => _host != null && !_host.Body.Awake;

    public void WakeUp()
    {
        if (_host != null && _host.Body.Enabled)
        {
            _host.Body.Awake = true;
        }
    }

    private bool UsesOwnGravity => _gravityScale != 1f || _bodyType != RigidbodyType2D.Dynamic;

    private bool IsLocked => _system != null && _system.IsLocked;

    /// <summary>A force over the next step, or an instant impulse. Only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_host == null || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        var f = force.ToAether();
        if (mode == ForceMode2D.Impulse)
        {
            _host.Body.ApplyLinearImpulse(ref f);
        }
        else
        {
            _host.Body.ApplyForce(ref f);
        }
    }

    /// <summary>A torque (newton-metres) over the next step, or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_host == null || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            _host.Body.ApplyAngularImpulse(torque);
        }
        else
        {
            _host.Body.ApplyTorque(torque);
        }
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next step, by a velocity that lasts that
    /// step only, so it pushes what lies in its way. Other body types are placed there directly.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (_bodyType == RigidbodyType2D.Kinematic)
        {
            _hasMoveTarget = true;
            _moveTarget = position;
            UpdateStepWork();
            return;
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(position, p.Z);
    }

    protected internal override void Awake()
    {
        _system = World.GetSystem<Physics2DWorld>();
        _host = _system.CreateBody(Transform, this, ToAether(_bodyType));
        var body = _host.Body;
        _system.SetBodyEnabled(_host, false);
        ApplyKind();
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        UpdateStepWork();
        BindColliders();
    }

    protected internal override void OnEnable() => RefreshEnabled();

    protected internal override void OnDisable() => RefreshEnabled();

    protected internal override void OnDestroy()
    {
        if (_host == null)
        {
            return;
        }

        var colliders = _host.Colliders.ToArray();
        foreach (var c in colliders)
        {
            c.Unbind();
        }

        _system!.RemoveBody(_host);
        _host = null;
        foreach (var c in colliders)
        {
            if (!c.IsDestroyed && !c.SceneObject.IsDestroyed && c.IsActiveAndEnabled)
            {
                c.Bind();
            }
        }
    }

    /// <summary>Density that gives this body its mass when spread over its colliders' total area.</summary>
    internal float Density
    {
        get
        {
            var area = TotalArea();
            return area > 1e-9f ? _mass / area : 1f;
        }
    }

    internal void RefreshMass()
    {
        if (_host == null)
        {
            return;
        }

        if (IsLocked)
        {
            if (!_massPending)
            {
                _massPending = true;
                _system!.DeferBody(this);
            }

            return;
        }

        _massPending = false;
        if (_host.Body.BodyType != SimulatedType)
        {
            ApplyKind();
        }

        var density = Density;
        var colliders = _host.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var fixtures = colliders[i].Fixtures;
            for (var k = 0; k < fixtures.Count; k++)
            {
                fixtures[k].Shape.Density = density;
            }
        }

        _host.Body.ResetMassData();
    }

    internal void ApplyDeferred()
    {
        if (_typePending)
        {
            ApplyBodyType();
        }

        if (_massPending)
        {
            RefreshMass();
        }
    }

    /// <summary>Before the world step: gravity for scaled bodies, the velocity that carries a MovePosition.</summary>
    internal void BeforeStep(float dt, AVector2 gravity)
    {
        var body = _host!.Body;
        if (_bodyType == RigidbodyType2D.Dynamic && _gravityScale != 1f && _gravityScale != 0f && body.Awake && body.Enabled)
        {
            // The library has no per-body gravity scale: this body ignores the world's gravity and gets the
            // scaled weight as a force, only while awake so that resting bodies can still fall asleep.
            var weight = gravity * (_gravityScale * body.Mass);
            body.ApplyForce(ref weight);
        }

        if (_hasMoveTarget)
        {
            var p = body.Position;
            _velocity = body.LinearVelocity.ToNumerics();
            body.LinearVelocity = new AVector2((_moveTarget.X - p.X) / dt, (_moveTarget.Y - p.Y) / dt);
        }
    }

    internal void AfterStep()
    {
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            _host!.Body.LinearVelocity = _velocity.ToAether();
            UpdateStepWork();
        }
    }

    // The world calls BeforeStep and AfterStep only for bodies that have something to do there.
    private void UpdateStepWork()
    {
        if (_host != null)
        {
            _host.HasStepWork = _hasMoveTarget || (_bodyType == RigidbodyType2D.Dynamic && _gravityScale != 1f && _gravityScale != 0f);
        }
    }

    private float TotalArea()
    {
        var area = 0f;
        var colliders = _host!.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            area += colliders[i].Area(colliders[i].Transform.LossyScale);
        }

        return area;
    }

    private void BindColliders()
    {
        var colliders = GetComponentsInChildren<Collider2D>(includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.Awoken)
            {
                c.Bind();
            }
        }
    }

    private void RefreshEnabled()
    {
        if (_host != null)
        {
            _system!.SetBodyEnabled(_host, _simulated && IsActiveAndEnabled);
        }
    }

    private void ApplyBodyType()
    {
        if (_host == null)
        {
            return;
        }

        if (IsLocked)
        {
            if (!_typePending)
            {
                _typePending = true;
                _system!.DeferBody(this);
            }

            return;
        }

        _typePending = false;
        ApplyKind();
        RefreshMass();
        var body = _host.Body;
        if (body.Enabled && _bodyType != RigidbodyType2D.Static)
        {
            body.Awake = true;
        }
    }

    /// <summary>
    /// The library pairs no two non-dynamic bodies, but a kinematic trigger must still see static colliders
    /// and other kinematic bodies. A kinematic body made only of triggers is therefore simulated as a dynamic
    /// one without gravity or damping: sensors push nothing, so it still moves only by its velocity.
    /// </summary>
    private BodyType SimulatedType
    {
        get
        {
            if (_bodyType != RigidbodyType2D.Kinematic || _host == null || _host.Colliders.Count == 0)
            {
                return ToAether(_bodyType);
            }

            var colliders = _host.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (!colliders[i].IsTrigger)
                {
                    return ToAether(_bodyType);
                }
            }

            return nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;
        }
    }

    private void ApplyKind()
    {
        if (IsLocked)
        {
            if (!_typePending)
            {
                _typePending = true;
                _system!.DeferBody(this);
            }

            return;
        }

        var body = _host!.Body;
        if (body.FixedRotation != _freezeRotation)
        {
            body.FixedRotation = _freezeRotation;
        }

        var type = SimulatedType;
        if (body.BodyType != type)
        {
            _system!.SetBodyType(_host, type);
            if (type == nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                _host.FitProxies();
            }
        }

        var damped = _bodyType == RigidbodyType2D.Dynamic;
        body.IgnoreGravity = UsesOwnGravity;
        body.LinearDamping = damped ? _drag : 0f;
        body.AngularDamping = damped ? _angularDrag : 0f;
        ApplyContinuous(body);
    }

    private void ApplyContinuous(Body body)
    {
        // Static and kinematic bodies never ask for continuous collision; a dynamic body does only as a bullet.
        body.IsBullet = _continuous && _bodyType == RigidbodyType2D.Dynamic;
        body.IgnoreCCD = !(_continuous || _bodyType == RigidbodyType2D.Dynamic);
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
