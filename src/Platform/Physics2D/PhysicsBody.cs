using System.Numerics;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Mergefall.Platform.Scene.Transform;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// One body of the physics world and the transform it follows: a <see cref="Rigidbody2D"/>'s, or the
/// static body of a collider that has none. Keeps body and transform in step both ways: a transform moved
/// by code teleports the body before the step, the step's result is written back after it.
/// </summary>
internal sealed class PhysicsBody
{
    private int _syncedVersion = int.MinValue;
    private float _z;
    private Quaternion _tilt = Quaternion.Identity;
    private AVector2 _pushedPosition;
    private float _pushedAngle;
    private Vector3 _scale = Vector3.One;

    public PhysicsBody(Physics2DWorld system, Transform transform, Rigidbody2D? rigidbody, BodyType type)
    {
        System = system;
        Transform = transform;
        Rigidbody = rigidbody;
        var p = transform.Position;
        var angle = AetherConvert.ZAngle(transform.Rotation);
        Body = system.Aether.CreateBody(new AVector2(p.X, p.Y), angle, type);
        Body.Tag = this;
        Body.IgnoreCCD = type != BodyType.Dynamic;
        Remember(p, transform.Rotation, angle);
        _scale = transform.LossyScale;
    }

    public Physics2DWorld System { get; }

    public Body Body { get; }

    public Transform Transform { get; }

    /// <summary>Null for the static body of a collider without a rigidbody.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public List<Collider2D> Colliders { get; } = [];

    /// <summary>Slot in the world's body list (kept for swap removal).</summary>
    public int Index { get; set; } = -1;

    public Vector3 Scale => _scale;

    /// <summary>The enabled state asked for (applied after the step if asked while the world was stepping).</summary>
    public bool WantsEnabled { get; set; }

    /// <summary>Teleports the body if code moved the transform since the last sync; rebuilds shapes if the scale changed.</summary>
    public void PullIfMoved()
    {
        if (Transform.Version != _syncedVersion)
        {
            Pull();
        }
    }

    public void Pull()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        var angle = AetherConvert.ZAngle(r);
        var ap = new AVector2(p.X, p.Y);
        Body.SetTransformIgnoreContacts(ref ap, angle);
        if (Body.BodyType != BodyType.Static && Body.Enabled)
        {
            Body.Awake = true;
        }

        Remember(p, r, angle);
        var s = Transform.LossyScale;
        if (s != _scale)
        {
            _scale = s;
            for (var i = 0; i < Colliders.Count; i++)
            {
                Colliders[i].Rebuild();
            }
        }
    }

    /// <summary>Writes the body's placement to the transform if the step moved it (x, y and the z rotation).</summary>
    public void Push()
    {
        var pos = Body.Position;
        var angle = Body.Rotation;
        var moved = pos != _pushedPosition;
        var turned = angle != _pushedAngle;
        if (!moved && !turned)
        {
            return;
        }

        if (moved)
        {
            Transform.Position = new Vector3(pos.X, pos.Y, _z);
            _pushedPosition = pos;
        }

        if (turned)
        {
            Transform.Rotation = AetherConvert.ZRotation(angle) * _tilt;
            _pushedAngle = angle;
        }

        _syncedVersion = Transform.Version;
    }

    /// <summary>Where a point of the collider's space lies in this body's frame (unscaled, unrotated by the body).</summary>
    public Vector2 ToBodyFrame(Vector3 world)
    {
        var d = new Vector2(world.X - _pushedPosition.X, world.Y - _pushedPosition.Y);
        var c = MathF.Cos(-_pushedAngle);
        var s = MathF.Sin(-_pushedAngle);
        return new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
    }

    public float BodyAngle => _pushedAngle;

    private void Remember(Vector3 position, Quaternion rotation, float angle)
    {
        _z = position.Z;
        _tilt = Quaternion.Normalize(AetherConvert.ZRotation(-angle) * rotation);
        _pushedPosition = new AVector2(position.X, position.Y);
        _pushedAngle = angle;
        _syncedVersion = Transform.Version;
    }
}
