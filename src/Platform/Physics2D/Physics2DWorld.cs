using System.Numerics;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Transform = Mergefall.Platform.Scene.Transform;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// The 2D physics of one world, attached by the first rigidbody or collider. Each physics step: teleport
/// bodies whose transforms code moved, apply scaled gravity, step the simulation, write moved bodies back to
/// their transforms, apply what the stepping world refused, then deliver the contact hooks of the step.
/// Layers 0-31 collide unless <see cref="IgnoreLayerCollision"/> keeps them apart (triggers too). The layer matrix is
/// given to the simulation as collision bits, which it tests inline for every pair; the library has only 31 bits, so
/// layers 30 and 31 share one and a contact filter tells them apart once a collider on either appears.
/// </summary>
public sealed partial class Physics2DWorld : IWorldSystem
{
    private const int BodyBlock = 64;
    private const int ShapeBlock = 64;

    private readonly List<PhysicsBody> _bodies = [];

    // The bodies the simulation may move (enabled, dynamic or kinematic): only these are written back after a step.
    // A disabled body stays where it is, so pooled bodies waiting to be used cost the write-back nothing.
    private readonly BodySet _moving = new(BodySet.Kind.Moving);

    // Bodies whose rigidbody has work before and after the world step.
    private readonly BodySet _stepWork = new(BodySet.Kind.StepWork);
    private readonly uint[] _ignoredLayers = new uint[LayerRegistry.Count];
    private readonly List<Collider2D> _deferredColliders = [];
    private readonly List<Rigidbody2D> _deferredBodies = [];
    private readonly List<PhysicsBody> _deferredEnables = [];

    // Simulation bodies and circle shapes made ahead, next one on top (see NewAetherBody and NewCircle).
    private readonly Stack<Body> _spareBodies = new();
    private readonly Stack<Fixture> _spareCircles = new();

    // Beside the body list, slot for slot: each body's transform and the version it last matched, so the look for
    // transforms moved by code reads one small array and the transforms, not every body.
    private SyncSlot[] _synced = new SyncSlot[64];
    private Vector2 _gravity = new(0f, -9.81f);
    private bool _gravityPending;
    private World? _world;
    private int _layerVersion = -1;

    public Physics2DWorld()
    {
        Aether = new AWorld(_gravity.ToAether());
        var contacts = Aether.ContactManager;
        contacts.BeginContact = OnBeginContact;
        contacts.EndContact = OnEndContact;
    }

    internal AWorld Aether { get; }

    public void Attach(World world) => _world = world;

    /// <summary>True while the simulation steps; structural changes made then wait for the step's end.</summary>
    internal bool IsLocked => Aether.IsLocked;

    /// <summary>Bodies in the simulation, static collider bodies included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>World gravity in units per second squared (default (0, -9.81)).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (IsLocked)
            {
                _gravityPending = true;
            }
            else
            {
                Aether.Gravity = value.ToAether();
            }
        }
    }

    /// <summary>Keeps layers <paramref name="a"/> and <paramref name="b"/> from touching (or lets them again); symmetric.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        var was = GetIgnoreLayerCollision(a, b);
        if (was == ignore)
        {
            return;
        }

        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var layer = colliders[k].FilterLayer;
                if (layer == a || layer == b)
                {
                    colliders[k].Refilter();
                }
            }
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (called by the frame loop).</summary>
    public void OnFixedStep(float dt)
    {
        // Contacts of a world step run by someone else (the library stepped directly) are counted first.
        CountStepContacts();
        ApplyDeferred();
        var g = _gravity.ToAether();

        // Colliders' layers are looked at only in a step after some object of the world changed its layer.
        var layerVersion = _world?.LayerVersion ?? _layerVersion + 1;
        var checkLayers = layerVersion != _layerVersion;
        _layerVersion = layerVersion;
        for (var i = 0; i < _bodies.Count; i++)
        {
            ref var slot = ref _synced[i];
            if (slot.Transform.Version != slot.Version)
            {
                _bodies[i].Pull();
            }
        }

        if (checkLayers)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].RefilterIfLayerChanged();
            }
        }

        for (var i = 0; i < _stepWork.Count; i++)
        {
            _stepWork[i].Rigidbody!.BeforeStep(dt, g);
        }

        Aether.Step(dt);
        CountStepContacts();
        ReleaseHeldPairs();

        for (var i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            b.Push();
            if (b.HasStepWork)
            {
                b.Rigidbody!.AfterStep();
            }
        }

        ApplyDeferred();
        DispatchContacts();
    }

    /// <summary>
    /// A new simulation body, as the library's own factory makes it. Bodies are made ahead in blocks, one after another,
    /// so that they lie side by side in memory in the order of the world's body list: the library walks that list
    /// several times a step, and bodies made one by one lie between the many objects of their game objects.
    /// </summary>
    internal Body NewAetherBody(AVector2 position, float angle, BodyType type)
    {
        if (_spareBodies.Count == 0)
        {
            var block = new Body[BodyBlock];
            for (var i = 0; i < block.Length; i++)
            {
                block[i] = new Body();
            }

            for (var i = block.Length - 1; i >= 0; i--)
            {
                _spareBodies.Push(block[i]);
            }
        }

        var body = _spareBodies.Pop();
        body.Position = position;
        body.Rotation = angle;
        body.BodyType = type;
        Aether.Add(body);
        return body;
    }

    /// <summary>
    /// A circle shape on <paramref name="body"/>, as the library's own factory makes it. Like bodies, circle shapes are
    /// made ahead in blocks, so the shapes the contact update reads lie side by side instead of among the game's objects.
    /// </summary>
    internal Fixture NewCircle(Body body, float radius, float density, AVector2 offset)
    {
        if (_spareCircles.Count == 0)
        {
            var block = new Fixture[ShapeBlock];
            for (var i = 0; i < block.Length; i++)
            {
                block[i] = new Fixture(new CircleShape(1f, 1f));
            }

            for (var i = block.Length - 1; i >= 0; i--)
            {
                _spareCircles.Push(block[i]);
            }
        }

        var fixture = _spareCircles.Pop();
        var shape = (CircleShape)fixture.Shape;
        shape.Radius = radius;
        shape.Density = density;
        shape.Position = offset;
        body.Add(fixture);
        return fixture;
    }

    internal PhysicsBody CreateBody(Transform transform, Rigidbody2D? rigidbody, BodyType type)
    {
        var b = new PhysicsBody(this, transform, rigidbody, type) { Index = _bodies.Count };
        _bodies.Add(b);
        if (b.Index == _synced.Length)
        {
            Array.Resize(ref _synced, _synced.Length * 2);
        }

        _synced[b.Index] = new SyncSlot(transform, b.SyncedVersion);
        UpdateMoving(b);
        return b;
    }

    /// <summary>Notes the transform version <paramref name="b"/> now matches.</summary>
    internal void Synced(PhysicsBody b) => _synced[b.Index].Version = b.SyncedVersion;

    internal void SetStepWork(PhysicsBody b, bool work) => _stepWork.Set(b, work && b.Index >= 0);

    /// <summary>Gives <paramref name="b"/>'s simulation body another type, keeping the set of bodies the step moves in step.</summary>
    internal void SetBodyType(PhysicsBody b, BodyType type)
    {
        b.Body.BodyType = type;
        UpdateMoving(b);
    }

    private void UpdateMoving(PhysicsBody b) => _moving.Set(b, b.Index >= 0 && b.Body.Enabled && b.Body.BodyType != BodyType.Static);

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Index < 0)
        {
            return;
        }

        var last = _bodies[^1];
        _bodies[b.Index] = last;
        _synced[b.Index] = _synced[last.Index];
        last.Index = b.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
        _synced[_bodies.Count] = default;
        b.Index = -1;
        UpdateMoving(b);
        SetStepWork(b, false);
        if (IsLocked)
        {
            b.Body.Enabled = false;
            return;
        }

        Aether.Remove(b.Body);
    }

    internal void SetBodyEnabled(PhysicsBody b, bool enabled)
    {
        b.WantsEnabled = enabled;
        if (IsLocked)
        {
            _deferredEnables.Add(b);
            return;
        }

        if (b.Body.Enabled != enabled && b.Index >= 0)
        {
            if (enabled)
            {
                // Code may have moved the transform while the body was out.
                b.Body.Enabled = true;
                b.PullIfMoved();
            }
            else
            {
                b.Body.Enabled = false;
            }

            UpdateMoving(b);
        }
    }

    internal void DeferRebuild(Collider2D c) => _deferredColliders.Add(c);

    internal void DeferBody(Rigidbody2D rb) => _deferredBodies.Add(rb);

    private void ApplyDeferred()
    {
        if (_gravityPending)
        {
            _gravityPending = false;
            Aether.Gravity = _gravity.ToAether();
        }

        for (var i = 0; i < _deferredEnables.Count; i++)
        {
            SetBodyEnabled(_deferredEnables[i], _deferredEnables[i].WantsEnabled);
        }

        _deferredEnables.Clear();
        for (var i = 0; i < _deferredBodies.Count; i++)
        {
            _deferredBodies[i].ApplyDeferred();
        }

        _deferredBodies.Clear();
        for (var i = 0; i < _deferredColliders.Count; i++)
        {
            _deferredColliders[i].Rebuild();
        }

        _deferredColliders.Clear();
    }

    /// <summary>The collision bit of <paramref name="layer"/>.</summary>
    internal static Category CategoryOf(int layer) => (Category)(1 << Math.Min(layer, 30));

    /// <summary>The collision bits of the layers <paramref name="layer"/> touches; installs the exact filter for the two shared layers.</summary>
    internal Category CollidesWith(int layer)
    {
        if (layer >= 30 && Aether.ContactManager.ContactFilter == null)
        {
            Aether.ContactManager.ContactFilter = ShouldCollide;
        }

        var mask = 0;
        var ignored = _ignoredLayers[layer];
        for (var other = 0; other < LayerRegistry.Count; other++)
        {
            if ((ignored & (1u << other)) == 0)
            {
                mask |= 1 << Math.Min(other, 30);
            }
        }

        return (Category)mask;
    }

    private bool ShouldCollide(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || (_ignoredLayers[ca.FilterLayer & 31] & (1u << (cb.FilterLayer & 31))) == 0;

    private struct SyncSlot(Transform transform, int version)
    {
        public readonly Transform Transform = transform;
        public int Version = version;
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerRegistry.Count);
    }
}
