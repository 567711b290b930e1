using System.Numerics;
using Mergefall.Platform.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// Base of the 2D colliders. A collider joins the <see cref="Rigidbody2D"/> on its object or nearest parent;
/// without one it is static. Shape, offset, trigger flag, material and layer may change at any time, also
/// from a contact hook: the shape is rebuilt, and a pair that still touches after the rebuild keeps its
/// contact (no end and new begin); a pair the new shape no longer touches ends at the next step.
/// </summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    private readonly List<Fixture> _fixtures = [];
    private PhysicsBody? _host;
    private bool _ownsHost;
    private Physics2DWorld? _system;
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;
    private bool _rebuildPending;

    protected Collider2D()
    {
        Id = Interlocked.Increment(ref _nextId);
    }

    internal int Id { get; }

    /// <summary>The layer the collision filter last saw (kept to notice a change of the object's layer).</summary>
    internal int FilterLayer { get; private set; }

    /// <summary>Overlaps are reported but nothing is pushed apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset != value)
            {
                _offset = value;
                Rebuild();
            }
        }
    }

    /// <summary>The shared surface values; null for the default (friction 0.4, bounciness 0).</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set
        {
            if (_material == value)
            {
                return;
            }

            if (_fixtures.Count > 0)
            {
                _material?.RemoveUser(this);
                value?.AddUser(this);
            }

            _material = value;
            ApplyMaterial();
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => _host?.Rigidbody;

    internal PhysicsBody? Host => _host;

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>Builds the shapes in the body's frame: <paramref name="center"/> and <paramref name="angle"/> place the collider's origin.</summary>
    internal abstract void CreateShapes(Body body, Vector2 center, float angle, Vector3 scale, float density, List<Fixture> into);

    /// <summary>Area of the shape at the given scale, for spreading the body's mass over its colliders.</summary>
    internal abstract float Area(Vector3 scale);

    protected internal override void OnEnable() => Bind();

    protected internal override void OnDisable()
    {
        if (_host == null)
        {
            return;
        }

        if (_ownsHost)
        {
            _system!.SetBodyEnabled(_host, false);
            return;
        }

        // A rigidbody going inactive takes these shapes out with its body; keep them for its return.
        if (_host.Rigidbody!.SceneObject.ActiveInHierarchy)
        {
            DestroyShapes();
        }
    }

    protected internal override void OnDestroy()
    {
        Unbind();
    }

    /// <summary>Rebuilds the shapes now, or after the step if the world is stepping.</summary>
    internal void Rebuild()
    {
        if (_host == null || _system == null)
        {
            return;
        }

        if (_system.IsLocked)
        {
            if (!_rebuildPending)
            {
                _rebuildPending = true;
                _system.DeferRebuild(this);
            }

            return;
        }

        _rebuildPending = false;
        if (!IsActiveAndEnabled)
        {
            DestroyShapes();
            return;
        }

        _system.Reshape(this, static c =>
        {
            c.DestroyShapes();
            c.CreateShapes();
        });
    }

    /// <summary>Moves this collider to the right body: its rigidbody's, or a static one of its own.</summary>
    internal void Bind()
    {
        if (IsDestroyed)
        {
            return;
        }

        _system ??= World.GetSystem<Physics2DWorld>();
        var rb = FindRigidbody();
        var target = rb?.Host;
        if (rb != null && target == null)
        {
            // The rigidbody has not woken yet; it binds its colliders when it does.
            Unbind();
            return;
        }

        if (target == null && _host != null && _ownsHost)
        {
            _system.SetBodyEnabled(_host, IsActiveAndEnabled);
            EnsureShapes();
            return;
        }

        if (target != null && _host == target)
        {
            EnsureShapes();
            return;
        }

        Unbind();
        if (target != null)
        {
            _host = target;
            _ownsHost = false;
        }
        else
        {
            _host = _system.CreateBody(Transform, null, BodyType.Static);
            _ownsHost = true;
            _system.SetBodyEnabled(_host, IsActiveAndEnabled);
        }

        _host.AddCollider(this);
        EnsureShapes();
    }

    private void EnsureShapes()
    {
        if (_fixtures.Count == 0 && IsActiveAndEnabled)
        {
            CreateShapes();
        }
    }

    internal void Unbind()
    {
        if (_host == null)
        {
            return;
        }

        DestroyShapes();
        _host.RemoveCollider(this);
        if (_ownsHost)
        {
            _system!.RemoveBody(_host);
        }
        else
        {
            _host.Rigidbody!.RefreshMass();
        }

        _host = null;
        _ownsHost = false;
    }

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb != null)
            {
                return rb;
            }
        }

        return null;
    }

    private void CreateShapes()
    {
        var host = _host!;
        var body = host.Body;
        Vector2 center;
        float angle;
        if (host.Transform == Transform)
        {
            var s = Transform.LossyScale;
            center = new Vector2(_offset.X * s.X, _offset.Y * s.Y);
            angle = 0f;
        }
        else
        {
            center = host.ToBodyFrame(Transform.TransformPoint(new Vector3(_offset, 0f)));
            angle = AetherConvert.ZAngle(Transform.Rotation) - host.BodyAngle;
        }

        var scale = Transform.LossyScale;
        var density = host.Rigidbody?.Density ?? 1f;
        CreateShapes(body, center, angle, scale, density, _fixtures);
        FilterLayer = SceneObject.Layer;
        var categories = Physics2DWorld.CategoryOf(FilterLayer);
        var collidesWith = host.System.CollidesWith(FilterLayer);
        for (var i = 0; i < _fixtures.Count; i++)
        {
            var f = _fixtures[i];
            f.Tag = this;
            f.IsSensor = _isTrigger;
            f.CollisionCategories = categories;
            f.CollidesWith = collidesWith;
        }

        _material?.AddUser(this);
        ApplyMaterial();
        host.Rigidbody?.RefreshMass();
    }

    private void DestroyShapes()
    {
        if (_fixtures.Count == 0)
        {
            return;
        }

        _material?.RemoveUser(this);
        var body = _host!.Body;
        for (var i = 0; i < _fixtures.Count; i++)
        {
            body.Remove(_fixtures[i]);
        }

        _fixtures.Clear();
    }

    /// <summary>Puts the material's values on the fixtures and on the contacts they already have.</summary>
    internal void ApplyMaterial()
    {
        if (_fixtures.Count == 0)
        {
            return;
        }

        var friction = _material?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        var bounciness = _material?.Bounciness ?? 0f;
        for (var i = 0; i < _fixtures.Count; i++)
        {
            _fixtures[i].Friction = friction;
            _fixtures[i].Restitution = bounciness;
        }

        for (var edge = _host!.Body.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.FixtureA.Tag == this || c.FixtureB.Tag == this)
            {
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    /// <summary>Asks the world to filter this collider's contacts again (its layer or the matrix changed).</summary>
    internal void Refilter()
    {
        FilterLayer = SceneObject.Layer;
        if (_fixtures.Count == 0)
        {
            return;
        }

        // New bits flag the fixture's contacts for filtering and touch its proxies, so pairs are judged again.
        var categories = Physics2DWorld.CategoryOf(FilterLayer);
        var collidesWith = _host!.System.CollidesWith(FilterLayer);
        for (var i = 0; i < _fixtures.Count; i++)
        {
            _fixtures[i].CollisionCategories = categories;
            _fixtures[i].CollidesWith = collidesWith;
        }
    }

    internal static void AddPolygon(Body body, ReadOnlySpan<Vector2> points, float density, List<Fixture> into)
    {
        var vertices = new nkast.Aether.Physics2D.Common.Vertices(points.Length);
        foreach (var p in points)
        {
            vertices.Add(p.ToAether());
        }

        into.Add(body.CreateFixture(new PolygonShape(vertices, density)));
    }

    internal static Vector2 Place(Vector2 local, Vector3 scale, Vector2 center, float angle)
    {
        var x = local.X * scale.X;
        var y = local.Y * scale.Y;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        return new Vector2(center.X + (x * c) - (y * s), center.Y + (x * s) + (y * c));
    }
}
