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

    private MeshRenderer[] _regionMeshes = new MeshRenderer[64];
    private int _regionMeshCount;
    private SpriteRenderer[] _regionSprites = new SpriteRenderer[64];
    private int _regionSpriteCount;
    private bool _wholeRedraw = true;
    private bool _regionEmpty;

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
        // if the members that stay have changed their order, the part of the picture outside the region would
        // keep the old winner.
        var orderKept = KeepsOrder(_cachedMeshes, _cachedMeshCount) & KeepsOrder(_cachedSprites, _cachedSpriteCount);
        _membersKept = _regionEmpty && orderKept;
        _wholeRedraw |= !orderKept;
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

    /// <summary>Whether the members of <paramref name="items"/> that were in the picture before keep their drawing order; numbers them anew.</summary>
    private bool KeepsOrder<T>(T[] items, int count)
        where T : Renderer
    {
        var kept = true;
        var last = -1;
        for (var i = 0; i < count; i++)
        {
            var s = _settle[items[i]];
            if (s.WasInCache)
            {
                kept &= s.DrawnIndex > last;
                last = s.DrawnIndex;
            }

            s.DrawnIndex = i;
        }

        return kept;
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
    /// Where a mesh can put pixels: its shape's bounding sphere scaled by the largest axis, plus its outline shell,
    /// with the same margins as the renderer's view culling, as a square on the view plane.
    /// </summary>
    private Extent MeshReach(in Matrix4x4 m, ShapeMesh? shape, float outline)
    {
        var scale = MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        var reach = ((shape?.Radius ?? 0f) * scale * 1.01f) + (2f * outline) + 0.01f;
        var d = m.Translation - _view.Position;
        return new Extent(new Vector2(Vector3.Dot(d, _view.Right), Vector3.Dot(d, _view.Up)), new Vector2(reach));
    }

    /// <summary>A rectangle on the view plane: centre and half size.</summary>
    private readonly record struct Extent(Vector2 Center, Vector2 Half);
}
