using System.Numerics;
using System.Runtime.InteropServices;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// Contact hooks. The simulation reports every touching pair of shapes; a collider may have several shapes,
/// so pairs are counted per pair of colliders and only the first begin and the last end are passed on.
/// Events are queued as they come (inside the step, where the world is locked, only recorded and counted
/// right after it; or from a change between steps such as deactivating an object) and delivered after the
/// world step of the next physics step.
/// A collider whose shape is rebuilt (resized, moved, made a trigger) loses its simulation contacts; its
/// pairs are held instead of ended, and a pair that touches again in the next world step goes on without
/// an end and a new begin. Only a pair that no longer touches then is ended.
/// </summary>
public sealed partial class Physics2DWorld
{
    private readonly Dictionary<PairKey, int> _touchingPairs = [];
    private readonly List<QueuedContact> _queue = [];
    private readonly List<Component> _listeners = [];
    private readonly Dictionary<PairKey, HeldPair> _heldPairs = [];
    private readonly List<PairKey> _released = [];
    private StepContact[] _stepContacts = new StepContact[64];
    private int _stepContactCount;
    private Collider2D? _reshaping;
    private int _worldSteps;
    private bool _dispatching;

    /// <summary>Pairs of colliders touching now.</summary>
    public int TouchingPairCount => _touchingPairs.Count;

    private bool OnBeginContact(Contact contact)
    {
        OnContact(contact, begin: true);
        return true;
    }

    private void OnEndContact(Contact contact) => OnContact(contact, begin: false);

    private void OnContact(Contact contact, bool begin)
    {
        if (Aether.IsLocked)
        {
            Record(contact, begin);
        }
        else if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            CountStepContacts();
            ContactMotion(contact, out var point, out var relativeVelocity);
            Count(a, b, point, relativeVelocity, begin);
        }
    }

    // Inside the world step only the shapes and the contact's point and motion are kept (the contact object is the
    // library's and may be reused before the step ends); the pairs are counted from them once the step is over, in the
    // order the library reported them. The library's step then touches none of our tables.
    private void Record(Contact contact, bool begin)
    {
        ContactMotion(contact, out var point, out var relativeVelocity);
        if (_stepContactCount == _stepContacts.Length)
        {
            Array.Resize(ref _stepContacts, _stepContacts.Length * 2);
        }

        _stepContacts[_stepContactCount++] = new StepContact(contact.FixtureA, contact.FixtureB, point, relativeVelocity, begin);
    }

    // Counts the pairs of the contacts reported inside the last world step: after it, and before anything else touches
    // the pairs (a step of the library run directly leaves them for the next event or physics step).
    private void CountStepContacts()
    {
        for (var i = 0; i < _stepContactCount; i++)
        {
            ref var e = ref _stepContacts[i];
            if (e.A.Tag is Collider2D a && e.B.Tag is Collider2D b)
            {
                Count(a, b, e.Point, e.RelativeVelocity, e.Begin);
            }

            e = default;
        }

        _stepContactCount = 0;
    }

    private void Count(Collider2D a, Collider2D b, Vector2 point, Vector2 relativeVelocity, bool begin)
    {
        if (begin)
        {
            Began(a, b, point, relativeVelocity);
        }
        else
        {
            Ended(a, b, point, relativeVelocity);
        }
    }

    private void Began(Collider2D a, Collider2D b, Vector2 point, Vector2 relativeVelocity)
    {
        var key = PairKey.Of(a, b);
        ref var touching = ref CollectionsMarshal.GetValueRefOrAddDefault(_touchingPairs, key, out _);
        var count = touching++;
        if (count == 0 && (_heldPairs.Count == 0 || !_heldPairs.Remove(key)))
        {
            _queue.Add(new QueuedContact(a, b, point, relativeVelocity, Begin: true));
        }
    }

    private void Ended(Collider2D a, Collider2D b, Vector2 point, Vector2 relativeVelocity)
    {
        // One look-up for the usual pair of single shapes; a pair still touching by another shape goes back in.
        var key = PairKey.Of(a, b);
        if (!_touchingPairs.Remove(key, out var touching))
        {
            return;
        }

        if (touching > 1)
        {
            _touchingPairs.Add(key, touching - 1);
            return;
        }

        if (_reshaping != null && (a == _reshaping || b == _reshaping))
        {
            _heldPairs[key] = new HeldPair(a, b, _worldSteps);
            return;
        }

        _queue.Add(new QueuedContact(a, b, point, relativeVelocity, Begin: false));
    }

    /// <summary>Runs a rebuild of <paramref name="collider"/>'s shapes, holding the pairs it touches instead of ending them.</summary>
    internal void Reshape(Collider2D collider, Action<Collider2D> rebuild)
    {
        var outer = _reshaping;
        _reshaping = collider;
        try
        {
            rebuild(collider);
        }
        finally
        {
            _reshaping = outer;
        }
    }

    // Called after each world step: pairs held before it that did not touch again in it have really ended.
    private void ReleaseHeldPairs()
    {
        _worldSteps++;
        if (_heldPairs.Count == 0)
        {
            return;
        }

        foreach (var (key, held) in _heldPairs)
        {
            if (held.Step < _worldSteps)
            {
                _released.Add(key);
                EnqueueEnd(held.A, held.B);
            }
        }

        for (var i = 0; i < _released.Count; i++)
        {
            _heldPairs.Remove(_released[i]);
        }

        _released.Clear();
    }

    private void EnqueueEnd(Collider2D a, Collider2D b)
    {
        var point = (a.Transform.Position + b.Transform.Position) * 0.5f;
        var velocityA = a.AttachedRigidbody?.Velocity ?? Vector2.Zero;
        var velocityB = b.AttachedRigidbody?.Velocity ?? Vector2.Zero;
        _queue.Add(new QueuedContact(a, b, new Vector2(point.X, point.Y), velocityB - velocityA, Begin: false));
    }

    // Where the two shapes touch and how fast B moves against A there, in the placement of the moment.
    private static void ContactMotion(Contact contact, out Vector2 point, out Vector2 relativeVelocity)
    {
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        AVector2 p;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out _, out FixedArray2<AVector2> points);
            p = contact.Manifold.PointCount > 1 ? (points[0] + points[1]) * 0.5f : points[0];
        }
        else
        {
            // Triggers and ended contacts have no contact points: report the midpoint of the two bodies' centres.
            p = (bodyA.WorldCenter + bodyB.WorldCenter) * 0.5f;
        }

        var velocityA = bodyA.GetLinearVelocityFromWorldPoint(ref p);
        var velocityB = bodyB.GetLinearVelocityFromWorldPoint(ref p);
        point = p.ToNumerics();
        relativeVelocity = (velocityB - velocityA).ToNumerics();
    }

    /// <summary>
    /// Delivers the queued events to both objects. Every live component of an active object gets the hook,
    /// disabled ones included, as the engine's contact messages do; the rigidbody's object is told too when
    /// the collider sits on a child. Hooks may change bodies and colliders freely (the world is not stepping);
    /// events those changes cause join the end of this same delivery.
    /// </summary>
    private void DispatchContacts()
    {
        if (_dispatching || _queue.Count == 0)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (var i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                var forA = new Contact2D(e.A, e.B, e.Point, e.RelativeVelocity);
                var forB = new Contact2D(e.B, e.A, e.Point, -e.RelativeVelocity);
                Deliver(e.A, forA, e.Begin);
                Deliver(e.B, forB, e.Begin);
            }
        }
        finally
        {
            _queue.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(Collider2D self, Contact2D contact, bool begin)
    {
        var obj = self.SceneObject;
        Collect(obj);
        var rb = self.AttachedRigidbody;
        if (rb != null && rb.SceneObject != obj)
        {
            Collect(rb.SceneObject);
        }

        for (var i = 0; i < _listeners.Count; i++)
        {
            var c = _listeners[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (begin)
                {
                    c.OnContactBegin(contact);
                }
                else
                {
                    c.OnContactEnd(contact);
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }

        _listeners.Clear();
    }

    private void Collect(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & HookMask.Contacts) != 0 && c.Awoken && !c.IsDestroyed)
            {
                _listeners.Add(c);
            }
        }
    }

    /// <summary>
    /// Two colliders' ids as one key, the same either way round. Hashed by all its bits: the default hash of a long
    /// folds its halves together by exclusive or, which for two collider ids close to each other (balls made one after
    /// another) gives the same few small values, so the touching pairs piled into a few buckets. As a key type of its
    /// own, the dictionary calls its equality and hash directly instead of through a comparer object.
    /// </summary>
    private readonly struct PairKey(long value) : IEquatable<PairKey>
    {
        private readonly long _value = value;

        public static PairKey Of(Collider2D a, Collider2D b) =>
            new(a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id);

        public bool Equals(PairKey other) => _value == other._value;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => (int)(((ulong)_value * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private readonly record struct HeldPair(Collider2D A, Collider2D B, int Step);

    private readonly record struct StepContact(Fixture A, Fixture B, Vector2 Point, Vector2 RelativeVelocity, bool Begin);

    private readonly record struct QueuedContact(Collider2D A, Collider2D B, Vector2 Point, Vector2 RelativeVelocity, bool Begin);
}
