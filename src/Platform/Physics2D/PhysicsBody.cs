using System.Numerics;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Collision;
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
    // How far past a shape its broad-phase box may reach before it is shrunk: twice the library's own margin.
    private const float LooseMargin = 2f * nkast.Aether.Physics2D.Settings.AABBExtension;

    private int _syncedVersion = int.MinValue;
    private BodySet.Slots _slots;
    private float _z;
    private Quaternion _tilt = Quaternion.Identity;
    private AVector2 _pushedPosition;
    private float _pushedAngle;
    private Vector3 _scale = Vector3.One;

    public PhysicsBody(Physics2DWorld system, Transform transform, Rigidbody2D? rigidbody, BodyType type)
    {
        _slots[(int)BodySet.Kind.Moving] = -1;
        _slots[(int)BodySet.Kind.StepWork] = -1;
        System = system;
        Transform = transform;
        Rigidbody = rigidbody;
        var p = transform.Position;
        var angle = AetherConvert.ZAngle(transform.Rotation);
        Body = system.NewAetherBody(new AVector2(p.X, p.Y), angle, type);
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

    // The body's collider when it has exactly one (most do), so the step's layer check reads no list.
    private Collider2D? _onlyCollider;

    /// <summary>Slot in the world's body list (kept for swap removal).</summary>
    public int Index { get; set; } = -1;

    /// <summary>The transform's version the body last matched.</summary>
    public int SyncedVersion => _syncedVersion;

    public Vector3 Scale => _scale;

    /// <summary>The rigidbody has work before and after the world step (a scaled gravity, a pending MovePosition).</summary>
    public bool HasStepWork
    {
        get => SlotIn(BodySet.Kind.StepWork) >= 0;
        set => System.SetStepWork(this, value);
    }

    /// <summary>The body's place in the world's set of <paramref name="kind"/> (kept for swap removal), -1 while out.</summary>
    public ref int SlotIn(BodySet.Kind kind) => ref _slots[(int)kind];

    /// <summary>The enabled state asked for (applied after the step if asked while the world was stepping).</summary>
    public bool WantsEnabled { get; set; }

    public void AddCollider(Collider2D collider)
    {
        Colliders.Add(collider);
        _onlyCollider = Colliders.Count == 1 ? collider : null;
    }

    public void RemoveCollider(Collider2D collider)
    {
        Colliders.Remove(collider);
        _onlyCollider = Colliders.Count == 1 ? Colliders[0] : null;
    }

    /// <summary>Filters a collider's contacts again if its object moved to another layer since the last look.</summary>
    public void RefilterIfLayerChanged()
    {
        if (_onlyCollider != null)
        {
            if (_onlyCollider.FilterLayer != _onlyCollider.SceneObject.Layer)
            {
                _onlyCollider.Refilter();
            }

            return;
        }

        for (var k = 0; k < Colliders.Count; k++)
        {
            if (Colliders[k].FilterLayer != Colliders[k].SceneObject.Layer)
            {
                Colliders[k].Refilter();
            }
        }
    }

    /// <summary>Teleports the body if code moved the transform since the last sync; rebuilds shapes if the scale changed.</summary>
    public void PullIfMoved()
    {
        if (Transform.Version != _syncedVersion)
        {
            Pull();
        }
    }

    private void Synced()
    {
        _syncedVersion = Transform.Version;
        if (Index >= 0)
        {
            System.Synced(this);
        }
    }

    public void Pull()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        var angle = AetherConvert.ZAngle(r);
        var ap = new AVector2(p.X, p.Y);
        Body.SetTransformIgnoreContacts(ref ap, angle);
        FitProxies();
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

    /// <summary>
    /// Shrinks the broad-phase boxes of the body's shapes back to the shapes plus the library's margin where they are
    /// much larger. The library grows a box ahead of a moving body and keeps it as long as the body stays inside, so a
    /// body that stopped or was teleported keeps a box stretched along its old path, and every shape that box overlaps
    /// stays paired with it (a contact the step keeps testing). Called after a teleport and when the body turns static.
    /// </summary>
    public void FitProxies()
    {
        var broadPhase = System.Aether.ContactManager.BroadPhase;
        var xf = Body.GetTransform();
        for (var c = 0; c < Colliders.Count; c++)
        {
            var fixtures = Colliders[c].Fixtures;
            for (var k = 0; k < fixtures.Count; k++)
            {
                var fixture = fixtures[k];
                for (var i = 0; i < fixture.ProxyCount; i++)
                {
                    var id = fixture.Proxies[i].ProxyId;
                    fixture.Shape.ComputeAABB(out var tight, ref xf, i);
                    broadPhase.GetFatAABB(id, out var fat);
                    if (fat.LowerBound.X >= tight.LowerBound.X - LooseMargin && fat.LowerBound.Y >= tight.LowerBound.Y - LooseMargin &&
                        fat.UpperBound.X <= tight.UpperBound.X + LooseMargin && fat.UpperBound.Y <= tight.UpperBound.Y + LooseMargin)
                    {
                        continue;
                    }

                    Reinsert(broadPhase, id, fat, tight);
                }
            }
        }
    }

    /// <summary>
    /// Puts a proxy whose box is now <paramref name="current"/> back into the tree around <paramref name="inner"/>, plus
    /// the margin the tree adds. The tree re-inserts a proxy only when the box asked for is not inside its current one,
    /// so the proxy first goes beside its box, then to the one wanted. The step after looks for new pairs at the final
    /// box, and ends the pairs whose boxes no longer overlap.
    /// </summary>
    internal static void Reinsert(IBroadPhase broadPhase, int proxyId, AABB current, AABB inner)
    {
        var shift = new AVector2(current.UpperBound.X - inner.LowerBound.X + 1f, 0f);
        var beside = new AABB(inner.LowerBound + shift, inner.UpperBound + shift);
        broadPhase.MoveProxy(proxyId, ref beside, AVector2.Zero);
        broadPhase.MoveProxy(proxyId, ref inner, AVector2.Zero);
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

        if (moved && turned)
        {
            Transform.SetWorldPose(new Vector3(pos.X, pos.Y, _z), Turned());
            _pushedPosition = pos;
            _pushedAngle = angle;
        }
        else if (moved)
        {
            Transform.Position = new Vector3(pos.X, pos.Y, _z);
            _pushedPosition = pos;
        }
        else
        {
            Transform.Rotation = Turned();
            _pushedAngle = angle;
        }

        Synced();
    }

    // The transform's rotation for the body's angle (whose cosine and sine the library keeps): the turn about z,
    // then the tilt out of the plane the transform had.
    private Quaternion Turned()
    {
        var q = Body.GetTransform().q;
        var turn = AetherConvert.ZRotation(q.R, q.i);
        return _tilt == Quaternion.Identity ? turn : turn * _tilt;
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
        Synced();
    }
}
