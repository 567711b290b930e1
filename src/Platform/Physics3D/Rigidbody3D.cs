using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Physics3D;

/// <summary>
/// A free 3D body for flying debris: each physics step it gains gravity and the forces added since the last
/// step, loses velocity to drag (v /= 1 + dt * drag), and moves and spins its transform. It collides with
/// nothing. Code may move the transform at any time; the body carries on from there.
/// </summary>
public sealed class Rigidbody3D : Component
{
    private Vector3 _force;
    private float _mass = 1f;

    public Vector3 Velocity { get; set; }

    /// <summary>Spin in degrees per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f ? value : 1e-4f;
    }

    /// <summary>A kinematic body is left where code puts it.</summary>
    public bool IsKinematic { get; set; }

    internal int Slot { get; set; } = -1;

    public void AddForce(Vector3 force, ForceMode3D mode = ForceMode3D.Force)
    {
        switch (mode)
        {
            case ForceMode3D.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode3D.VelocityChange:
                Velocity += force;
                break;
            default:
                _force += force;
                break;
        }
    }

    protected internal override void OnEnable() => World.GetSystem<Physics3DWorld>().Add(this);

    protected internal override void OnDisable()
    {
        _force = Vector3.Zero;
        World.GetSystem<Physics3DWorld>().Remove(this);
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
        {
            _force = Vector3.Zero;
            return;
        }

        var v = Velocity + ((_force / _mass) * dt);
        if (UseGravity)
        {
            v += gravity * dt;
        }

        _force = Vector3.Zero;
        v /= 1f + (dt * MathF.Max(0f, Drag));
        Velocity = v;
        var w = AngularVelocity / (1f + (dt * MathF.Max(0f, AngularDrag)));
        AngularVelocity = w;

        var t = Transform;
        t.Position += v * dt;
        var speed = w.Length();
        if (speed > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * Mathf.Deg2Rad * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }
}
