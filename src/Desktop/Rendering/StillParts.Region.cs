using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The part of the picture a redraw has to touch. A redraw that only takes members out or lets members in changes
/// the picture where those members put pixels (where they were drawn, for one that leaves; where they are, for one
/// that joins); everywhere else the new picture equals the old. So the redraw clears and draws only that region,
/// and only the members that can reach it, in their usual order: inside it the pixels come out as a whole redraw
/// would make them, for a fraction of the vertices and pixels. A new view, or a region that is most of the picture,
/// redraws it all.
/// </summary>
internal sealed partial class StillParts
{
    // Above this share of the view's area, the whole picture is redrawn: culling would gain little.
    private const float MaxRegionShare = 0.5f;

    private MeshRenderer[] _regionMeshes = new MeshRenderer[ListRoom];
    private int _regionMeshCount;
    private SpriteRenderer[] _regionSprites = new SpriteRenderer[ListRoom];
    private int _regionSpriteCount;
    private bool _wholeRedraw = true;
    private bool _regionEmpty;

    // Scratch for finding the members that changed their drawing order: where each member that stayed is now and
    // was before, and the runs of them that kept their order.
    private int[] _stayedAt = new int[ListRoom];
    private int[] _stayedOrder = new int[ListRoom];
    private int[] _runEnds = new int[ListRoom];
    private int[] _runBefore = new int[ListRoom];
    private bool[] _inRun = new bool[ListRoom];

    // Whether the last regrouping left the picture's members and their order as they were.
    private bool _membersKept;
    private Vector2 _regionMin;
    private Vector2 _regionMax;
    private Vector2 _viewHalf;

    /// <summary>Redraws that touched only a region of the picture (diagnostics).</summary>
    public int PartialRedraws { get; private set; }

    /// <summary>
    /// Whether the last redraw may be limited to <see cref="RegionCenter"/> and <see cref="RegionHalf"/> (on the view
    /// plane, from the camera), drawing only <see cref="RegionMeshes"/> and <see cref="RegionSprites"/>.
    /// </summary>
    public bool IsPartial => !_wholeRedraw;

    public Vector2 RegionCenter => (_regionMin + _regionMax) * 0.5f;

    public Vector2 RegionHalf => (_regionMax - _regionMin) * 0.5f;

    /// <summary>The picture's meshes that can put pixels in the region, in the picture's order.</summary>
    public ReadOnlySpan<MeshRenderer> RegionMeshes => _regionMeshes.AsSpan(0, _regionMeshCount);

    /// <summary>The picture's sprites that can put pixels in the region, in the picture's order.</summary>
    public ReadOnlySpan<SpriteRenderer> RegionSprites => _regionSprites.AsSpan(0, _regionSpriteCount);

    /// <summary>The half size of the visible view plane, for judging how much of it a region covers.</summary>
    public void SetViewHalfExtent(Vector2 half) => _viewHalf = half;

    /// <summary>Notes who is in the picture before it is regrouped; <paramref name="whole"/> asks for a whole redraw.</summary>
    private void BeginRegion(bool whole)
    {
        _wholeRedraw = whole || _inCache == 0 || _viewHalf.X <= 0f;
        _regionEmpty = true;
        foreach (var (_, s) in _settle)
        {
            s.WasInCache = s.InCache;
        }
    }

    /// <summary>After regrouping: grows the region by every member that left or joined, and picks the members that reach it.</summary>
    private void EndRegion()
    {
        foreach (var (_, s) in _settle)
        {
            var now = s.InCache && s.Seen == _frame;
            if (s.WasInCache && !now)
            {
                Grow(s.DrawnReach);
            }
            else if (now && !s.WasInCache)
            {
                Grow(s.Reach);
            }

            if (now)
            {
                s.DrawnReach = s.Reach;
            }
        }

        // Members drawn over one another in the same place (a column of cubes at rest) show whichever came last:
        // where members that stay have changed their order, the region takes them in.
        var orderKept = KeepsOrder(_cachedMeshes, _cachedMeshCount) & KeepsOrder(_cachedSprites, _cachedSpriteCount);
        _membersKept = _regionEmpty && orderKept;
        if (!_wholeRedraw)
        {
            var size = _regionMax - _regionMin;
            _wholeRedraw = _regionEmpty || size.X * size.Y > MaxRegionShare * 4f * _viewHalf.X * _viewHalf.Y;
        }

        _regionMeshCount = _regionSpriteCount = 0;
        if (_wholeRedraw)
        {
            return;
        }

        PartialRedraws++;
        SelectRegionMembers();
    }

    /// <summary>
    /// Whether the members of <paramref name="items"/> that were in the picture before keep their drawing order;
    /// numbers them anew. When they do not, the region grows by every member outside the longest run of them that
    /// kept its order: of any two that swapped places one is such a member, so outside the region no two members that
    /// meet are drawn in a new order (a member moved up in the registry by a removal is the common case).
    /// </summary>
    private bool KeepsOrder<T>(T[] items, int count)
        where T : Renderer
    {
        var kept = true;
        var last = -1;
        var stayed = 0;
        for (var i = 0; i < count; i++)
        {
            var s = _settle[items[i]];
            if (s.WasInCache)
            {
                kept &= s.DrawnIndex > last;
                last = s.DrawnIndex;
                Put(ref _stayedAt, stayed, i);
                Put(ref _stayedOrder, stayed++, s.DrawnIndex);
            }

            s.DrawnIndex = i;
        }

        if (!kept)
        {
            GrowByMoved(items, stayed);
        }

        return kept;
    }

    /// <summary>Grows the region by the members among the first <paramref name="stayed"/> of <see cref="_stayedAt"/> that lie outside a longest run in the old order.</summary>
    private void GrowByMoved<T>(T[] items, int stayed)
        where T : Renderer
    {
        // Patience sorting: _runEnds[k] is the member ending the lowest run of length k + 1 found so far, _runBefore
        // the member before each in its run.
        var runs = 0;
        for (var i = 0; i < stayed; i++)
        {
            var order = _stayedOrder[i];
            int lo = 0, hi = runs;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (_stayedOrder[_runEnds[mid]] < order)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            Put(ref _runBefore, i, lo > 0 ? _runEnds[lo - 1] : -1);
            Put(ref _runEnds, lo, i);
            runs = Math.Max(runs, lo + 1);
        }

        if (_inRun.Length < stayed)
        {
            Array.Resize(ref _inRun, stayed * 2);
        }

        Array.Clear(_inRun, 0, stayed);
        for (var i = runs > 0 ? _runEnds[runs - 1] : -1; i >= 0; i = _runBefore[i])
        {
            _inRun[i] = true;
        }

        for (var i = 0; i < stayed; i++)
        {
            if (!_inRun[i])
            {
                var s = _settle[items[_stayedAt[i]]];
                Grow(s.DrawnReach);
                Grow(s.Reach);
            }
        }
    }

    private static void Put<TValue>(ref TValue[] items, int at, TValue value)
    {
        if (at >= items.Length)
        {
            Array.Resize(ref items, Math.Max(at + 1, items.Length * 2));
        }

        items[at] = value;
    }

    /// <summary>
    /// Sets up a partial redraw of the region of one of the picture's smallest members, picked by
    /// <paramref name="pick"/> among them (benchmarks: the cost of a typical partial redraw); false when the picture
    /// has no members.
    /// </summary>
    public bool PrepareRegionOfSmallMember(int pick)
    {
        var small = new List<Settle>();
        foreach (var (_, s) in _settle)
        {
            if (s.InCache && s.Seen == _frame && s.Reach.Half.X < 1f)
            {
                small.Add(s);
            }
        }

        if (small.Count == 0)
        {
            return false;
        }

        _regionEmpty = true;
        Grow(small[pick % small.Count].Reach);
        SelectRegionMembers();
        return true;
    }

    /// <summary>Picks the picture's members that can put pixels in the region, in the picture's order.</summary>
    private void SelectRegionMembers()
    {
        _regionMeshCount = _regionSpriteCount = 0;
        for (var i = 0; i < _cachedMeshCount; i++)
        {
            if (Touches(_settle[_cachedMeshes[i]].Reach))
            {
                Add(ref _regionMeshes, ref _regionMeshCount, _cachedMeshes[i]);
            }
        }

        for (var i = 0; i < _cachedSpriteCount; i++)
        {
            if (Touches(_settle[_cachedSprites[i]].Reach))
            {
                Add(ref _regionSprites, ref _regionSpriteCount, _cachedSprites[i]);
            }
        }
    }

    private void Grow(in Extent e)
    {
        var min = e.Center - e.Half;
        var max = e.Center + e.Half;
        if (_regionEmpty)
        {
            (_regionMin, _regionMax, _regionEmpty) = (min, max, false);
            return;
        }

        _regionMin = Vector2.Min(_regionMin, min);
        _regionMax = Vector2.Max(_regionMax, max);
    }

    private bool Touches(in Extent e) =>
        e.Center.X + e.Half.X > _regionMin.X && e.Center.X - e.Half.X < _regionMax.X
        && e.Center.Y + e.Half.Y > _regionMin.Y && e.Center.Y - e.Half.Y < _regionMax.Y;

    /// <summary>
    /// Where a mesh can put pixels, as a rectangle on the view plane, and how far toward the viewer: the box that holds
    /// its shape and its outline shell, placed by <paramref name="m"/>, with the renderer's view-culling margins. A flat
    /// shape's shell lies just behind it, so every box has a little depth.
    /// </summary>
    private (Extent Reach, float Near) MeshReach(in Matrix4x4 m, ShapeMesh? shape, ShapeMesh? shell, float outline)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var box = shape?.HalfBox ?? Vector3.Zero;
        if (outline > 0f && shell != null)
        {
            // The shell is its mesh grown by the outline's width on each side of each axis.
            var scale = new Vector3(x.Length(), y.Length(), z.Length());
            box = Vector3.Max(box, shell.HalfBox * (Vector3.One + (new Vector3(2f * outline) / Vector3.Max(scale, new Vector3(1e-4f)))));
        }

        box = Vector3.Max(box, new Vector3(0.002f)) * 1.01f;
        var ax = x * box.X;
        var ay = y * box.Y;
        var az = z * box.Z;
        var margin = (2f * outline) + 0.01f;
        var d = m.Translation - _view.Position;
        var reach = new Extent(
            new Vector2(Vector3.Dot(d, _view.Right), Vector3.Dot(d, _view.Up)),
            new Vector2(Along(ax, ay, az, _view.Right), Along(ax, ay, az, _view.Up)) + new Vector2(margin));
        return (reach, -Vector3.Dot(d, _view.Forward) + Along(ax, ay, az, _view.Forward) + margin);
    }

    private static float Along(Vector3 ax, Vector3 ay, Vector3 az, Vector3 direction) =>
        MathF.Abs(Vector3.Dot(ax, direction)) + MathF.Abs(Vector3.Dot(ay, direction)) + MathF.Abs(Vector3.Dot(az, direction));

    /// <summary>A rectangle on the view plane: centre and half size.</summary>
    private readonly record struct Extent(Vector2 Center, Vector2 Half);
}
