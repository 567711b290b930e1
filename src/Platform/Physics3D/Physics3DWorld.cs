/*
 * Keeps the lists of colliders and bodies and does the work on them: OnFixedStep integrates the
 * bodies, and the raycasts walk the colliders in turn with a layer mask and a unit-length ray.
 * Each listed item stores its index in Slot, with -1 meaning not listed, so Add ignores repeats
 * and Remove needs no search. Removal moves the last item into the gap, so list order is not the
 * order of adding.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.Physics3D;

/// <summary>
/// The 3D side of a world: the enabled colliders that rays can hit, and the simple bodies (debris) moved in
/// each physics step by gravity, forces and drag. Nothing collides in 3D.
/// </summary>
public sealed class Physics3DWorld : IWorldSystem
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody3D> _bodies = [];
    private readonly List<RaycastHit> _scratch = [];

    /// <summary>Gravity for bodies that use it (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int ColliderCount => _colliders.Count;

    public void OnFixedStep(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Integrate(dt, Gravity);
        }
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!Normalize(ref ray))
        {
            return false;
        }

        var found = false;
        // Each hit lowers this limit, so later colliders are tested only up to the nearest hit so
        // far.
        var best = maxDistance;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // The layer number picks one bit of the mask: layer 2 tests bit value 4. The & 31
            // keeps the shift within the mask's 32 bits.
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0)
            {
                continue;
            }

            // The first hit is taken even at exactly maxDistance, where d < best is false; after
            // that a tie keeps the collider found earlier.
            if (c.Raycast(ray, best, out var d, out var n) && (!found || d < best))
            {
                found = true;
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
            }
        }

        return found;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Normalize(ref ray))
        {
            return;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) != 0 && c.Raycast(ray, maxDistance, out var d, out var n))
            {
                results.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
            }
        }

        // List.Sort is not stable, so hits at equal distances may come out in either order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>
    /// Collects into the shared scratch list and returns a fresh array that the caller may keep.
    /// Clearing the list afterwards stops it from holding on to the colliders that were hit.
    /// </summary>
    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        RaycastAll(ray, _scratch, maxDistance, layerMask);
        var array = _scratch.ToArray();
        _scratch.Clear();
        return array;
    }

    internal void Add(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        c.Slot = _colliders.Count;
        _colliders.Add(c);
    }

    /// <summary>
    /// Swap removal: with A, B, C listed, removing A puts C at index 0, sets C's Slot to 0 and
    /// drops the last entry. The removed collider's Slot is reset last because it may itself be the
    /// last entry, and the line that updates last.Slot would otherwise leave it looking listed.
    /// </summary>
    internal void Remove(Collider c)
    {
        if (c.Slot < 0)
        {
            return;
        }

        var last = _colliders[^1];
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Slot = -1;
    }

    internal void Add(Rigidbody3D b)
    {
        if (b.Slot < 0)
        {
            b.Slot = _bodies.Count;
            _bodies.Add(b);
        }
    }

    /// <summary>
    /// The same swap as for colliders, so Slot must match the body's index at all times and be
    /// reset only at the end.
    /// </summary>
    internal void Remove(Rigidbody3D b)
    {
        if (b.Slot < 0)
        {
            return;
        }

        var last = _bodies[^1];
        _bodies[b.Slot] = last;
        last.Slot = b.Slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.Slot = -1;
    }

    /// <summary>
    /// Scales the direction to length 1 so that hit distances are in world units: (0, 0, 2) becomes
    /// (0, 0, 1). Returns false for a direction of almost no length, which callers treat as no hit.
    /// NaN needs its own test because comparing it with &lt; gives false. Only the caller's
    /// by-value copy of the ray is changed.
    /// </summary>
    private static bool Normalize(ref Ray ray)
    {
        var len = ray.Direction.Length();
        if (len < 1e-12f || float.IsNaN(len))
        {
            return false;
        }

        ray = ray with { Direction = ray.Direction / len };
        return true;
    }
}
