using System.Numerics;
using System.Runtime.InteropServices;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Which meshes and sprites stand still and go into the <see cref="FieldCache"/> picture, and which are drawn live.
/// Each renderer's look (world placement, colours, outline, shape) is compared with the last frame's. One that has
/// not changed for its settle time joins the picture at the next redraw; one in the picture that changes, goes away
/// or is hidden forces a redraw at once without it, and waits twice as long before it may join again, so objects
/// that keep moving (punched bricks, the sinking column) soon stay live and the picture is seldom redrawn. The same
/// holds for one sent back for the draw order (below). Meshes of one name that change one after another, each
/// forcing a redraw of its own (bricks punched by balls in turn), teach their name to wait: from the second such
/// change its settle time doubles with each, and holds back every mesh of that name not yet still for that long.
/// Draw order is kept: the picture lies under everything drawn live, so a transparent mesh or sprite (which leaves
/// no depth) stays out of it while it overlaps a live renderer that a full pass would have drawn before it, and so
/// does an opaque one while a live opaque one level with it (a tie the earlier drawn wins) is drawn before it.
/// </summary>
internal sealed partial class StillParts(ShapeLibrary shapes)
{
    private const int FirstSettleFrames = 120;
    private const int MaxSettleFrames = 60 * 60;

    // Still renderers wait at least this long between redraws that only take them in.
    private const int AbsorbEveryFrames = 600;

    private const int ViewSettleFrames = 30;

    // Room in the lists of renderers and the scratch arrays for a full field from the start, so none grows in play.
    private const int ListRoom = 512;

    // Fronts closer than this count as level: which of two such shapes shows is decided by the order they are drawn in.
    private const float LevelFront = 1e-3f;

    private readonly ShapeLibrary _shapes = shapes;
    private ViewKey _lastView;
    private int _viewSteadyFrames;
    private readonly int[] _reasons = new int[(int)Reason.Absorb + 1];
    private readonly Dictionary<Renderer, Settle> _settle = new(2 * ListRoom, ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _gone = new(ListRoom);
    private readonly List<Renderer> _changedMembers = new(ListRoom);

    // Settle times learnt per renderer name from members that changed, each in a redraw of its own.
    private readonly Dictionary<string, (int Frames, int Frame, int Changes)> _kindSettle = new(64, StringComparer.Ordinal);

    // Entries of renderers no longer seen, kept to serve the next ones that appear.
    // Some made ahead: renderers seen for the first time in play (pieces of a broken cube, a chest, new balls' items)
    // take these instead of new ones.
    private readonly Stack<Settle> _spareMeshSettles = Spares<MeshLook>();
    private readonly Stack<Settle> _spareSpriteSettles = Spares<SpriteLook>();
    private MeshRenderer[] _cachedMeshes = new MeshRenderer[ListRoom];
    private int _cachedMeshCount;
    private MeshRenderer[] _liveMeshes = new MeshRenderer[ListRoom];
    private int _liveMeshCount;
    private SpriteRenderer[] _cachedSprites = new SpriteRenderer[ListRoom];
    private int _cachedSpriteCount;
    private SpriteRenderer[] _liveSprites = new SpriteRenderer[ListRoom];
    private int _liveSpriteCount;
    private ViewKey _cachedView;
    private int _framesSinceRedraw;
    private int _frame;
    private int _inCache;

    private ViewBasis _view;

    /// <summary>Times the picture was to be drawn (tests and diagnostics).</summary>
    public int Redraws { get; private set; }

    /// <summary>The meshes of the picture, as of the last redraw.</summary>
    public ReadOnlySpan<MeshRenderer> CachedMeshes => _cachedMeshes.AsSpan(0, _cachedMeshCount);

    /// <summary>The sprites of the picture, as of the last redraw.</summary>
    public ReadOnlySpan<SpriteRenderer> CachedSprites => _cachedSprites.AsSpan(0, _cachedSpriteCount);

    /// <summary>This frame's meshes to draw live (balls among them).</summary>
    public ReadOnlySpan<MeshRenderer> LiveMeshes => _liveMeshes.AsSpan(0, _liveMeshCount);

    /// <summary>This frame's sprites to draw live.</summary>
    public ReadOnlySpan<SpriteRenderer> LiveSprites => _liveSprites.AsSpan(0, _liveSpriteCount);

    /// <summary>What the last frame drew: meshes and sprites from the picture, and live (diagnostics).</summary>
    public string Summary
    {
        get
        {
            var names = new SortedDictionary<string, int>();
            for (var i = 0; i < _liveMeshCount; i++)
            {
                var n = _liveMeshes[i].SceneObject.Name;
                names[n] = names.GetValueOrDefault(n) + 1;
            }

            return $"redraws for view {_reasons[1]}, changes {_reasons[2]}, gone {_reasons[3]}, order {_reasons[4]}, joining {_reasons[5]} ({PartialRedraws} of them partial); {_cachedMeshCount} meshes and {_cachedSpriteCount} sprites in the picture, {_liveMeshCount} meshes and {_liveSpriteCount} sprites live ({string.Join(", ", names.Select(p => p.Key + " " + p.Value))})";
        }
    }

    /// <summary>
    /// Sorts this frame's renderers into the picture and the live lists, and says whether the picture must be drawn
    /// again (something in it changed or went, the view changed for good, a live renderer would now be drawn out of
    /// order, or still renderers have waited long enough to join) or cannot serve this frame.
    /// </summary>
    public Use Sort(ReadOnlySpan<MeshRenderer> meshes, ReadOnlySpan<SpriteRenderer> sprites, in ViewBasis basis, in ViewKey view)
    {
        _view = basis;
        if (view != _cachedView)
        {
            // A view that moves for a moment (a screen shake) comes back to the picture's: until a new one has
            // held still, everything is drawn live and the picture is kept.
            _viewSteadyFrames = view == _lastView ? _viewSteadyFrames + 1 : 0;
            _lastView = view;
            if (_viewSteadyFrames < ViewSettleFrames)
            {
                return Use.Bypass;
            }
        }

        _frame++;
        _framesSinceRedraw++;
        var redraw = view != _cachedView;
        var seenInCache = 0;
        var ready = 0;
        _liveMeshCount = _liveSpriteCount = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            var r = meshes[i];
            if (r.Kind == MeshKind.Sphere)
            {
                Add(ref _liveMeshes, ref _liveMeshCount, r);
                continue;
            }

            var look = MeshLookOf(r);
            var s = Observe(r, look, ref redraw, ref seenInCache, ref ready);
            // Built-in shapes fill the unit box; a custom mesh is bounded by its radius.
            var half = r.Kind == MeshKind.Custom ? new Vector3(look.Shape?.Radius ?? 0f) : new Vector3(0.5f);
            var transparent = r.IsTransparent(0);
            s.Bounds = BoundsOf(look.World, half, transparent ? DrawPass.Transparent : DrawPass.Opaque, i);
            (s.Reach, s.Near) = MeshReach(look.World, look.Shape, look.OutlineWidth > 0f ? _shapes.ShellFor(r) : null, look.OutlineWidth);
            NoteCover(s, r, look.World, transparent);
            if (!s.InCache)
            {
                Add(ref _liveMeshes, ref _liveMeshCount, r);
            }
        }

        for (var i = 0; i < sprites.Length; i++)
        {
            var r = sprites[i];
            var look = SpriteLookOf(r);
            var s = Observe(r, look, ref redraw, ref seenInCache, ref ready);
            s.Bounds = BoundsOf(look.World, new Vector3(look.Size * 0.5f, 0f), DrawPass.Sprite, r.SortingOrder);
            s.Reach = new Extent(s.Bounds.Center, s.Bounds.Half);
            if (!s.InCache)
            {
                Add(ref _liveSprites, ref _liveSpriteCount, r);
            }
        }

        // Something in the picture went away (destroyed, disabled or out of the registry), or a live renderer now
        // overlaps a member of the picture that it should have been drawn before.
        var why = redraw ? (view != _cachedView ? Reason.View : Reason.Changed) : Reason.None;
        if (why == Reason.Changed)
        {
            foreach (var r in _changedMembers)
            {
                Learn(r);
            }
        }

        _changedMembers.Clear();
        if (why == Reason.None && seenInCache < _inCache)
        {
            why = Reason.Gone;
        }

        if (why == Reason.None && AnyOutOfOrder())
        {
            why = Reason.Order;
        }

        if (why == Reason.None && ready > 0 && _framesSinceRedraw >= AbsorbEveryFrames)
        {
            why = Reason.Absorb;
        }

        if (why == Reason.None)
        {
            return Use.Reuse;
        }

        BeginRegion(whole: why == Reason.View);
        Regroup(meshes, sprites);
        _cachedView = view;
        _framesSinceRedraw = 0;
        if (why == Reason.Absorb && _membersKept)
        {
            // Every renderer that had waited long enough was held back for the draw order: the picture stays as drawn.
            return Use.Reuse;
        }

        _reasons[(int)why]++;
        Redraws++;
        return Use.Redraw;
    }

    private bool AnyOutOfOrder()
    {
        _pass++;
        for (var i = 0; i < _cachedMeshCount; i++)
        {
            if (OutOfOrder(_settle[_cachedMeshes[i]].Bounds))
            {
                return true;
            }
        }

        for (var i = 0; i < _cachedSpriteCount; i++)
        {
            if (OutOfOrder(_settle[_cachedSprites[i]].Bounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a member of the picture with bounds <paramref name="x"/> would wrongly end up under a live renderer.</summary>
    private bool OutOfOrder(in Bounds x)
    {
        if (x.Pass == DrawPass.Opaque)
        {
            // It wrote its depth: whatever is drawn later is hidden behind it where it should be, but for a live
            // opaque shape level with it that a full pass draws first, which would win the tie there.
            for (var i = 0; i < _liveMeshCount; i++)
            {
                var r = _liveMeshes[i];
                if (r.Kind != MeshKind.Sphere && LevelAndEarlier(x, _settle[r].Bounds))
                {
                    return true;
                }
            }

            return false;
        }

        for (var i = 0; i < _liveMeshCount; i++)
        {
            var r = _liveMeshes[i];
            if (r.Kind != MeshKind.Sphere && _settle[r] is var y && Conflicts(x, y.Bounds) && !HiddenWhereItMeets(x, y))
            {
                return true;
            }
        }

        for (var i = 0; i < _liveSpriteCount; i++)
        {
            if (Conflicts(x, _settle[_liveSprites[i]].Bounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when the live opaque <paramref name="y"/> overlaps the opaque member <paramref name="x"/> on screen with
    /// its front level with x's, and comes before x in the frame's order: a full pass would show y where they meet.
    /// </summary>
    private static bool LevelAndEarlier(in Bounds x, in Bounds y) =>
        y.Pass == DrawPass.Opaque && y.Order < x.Order && MathF.Abs(y.Front - x.Front) < LevelFront && Overlap(x, y);

    private static bool Overlap(in Bounds x, in Bounds y) =>
        MathF.Abs(x.Center.X - y.Center.X) < x.Half.X + y.Half.X && MathF.Abs(x.Center.Y - y.Center.Y) < x.Half.Y + y.Half.Y;

    /// <summary>
    /// True when <paramref name="y"/>, drawn live after the picture, overlaps <paramref name="x"/> (in the picture,
    /// transparent or a sprite, so it left no depth) and would have been drawn before it in one full pass.
    /// </summary>
    private static bool Conflicts(in Bounds x, in Bounds y)
    {
        if (!Overlap(x, y))
        {
            return false;
        }

        return y.Pass switch
        {
            DrawPass.Opaque => y.Front < x.Front,
            DrawPass.Transparent => x.Pass == DrawPass.Sprite || y.Front < x.Front,
            _ => x.Pass == DrawPass.Sprite && y.Order < x.Order,
        };
    }

    /// <summary>
    /// The box of half size <paramref name="half"/> placed by <paramref name="m"/>, as a rectangle on the view plane
    /// and the height of its front. The field is a stack of layers facing the camera along z, so among shapes that
    /// overlap on screen the one whose front is lower in z lies behind.
    /// </summary>
    private Bounds BoundsOf(in Matrix4x4 m, Vector3 half, DrawPass pass, int order)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        var right = _view.Right;
        var up = _view.Up;
        var extent = new Vector2(
            MathF.Abs(Vector3.Dot(ax, right)) + MathF.Abs(Vector3.Dot(ay, right)) + MathF.Abs(Vector3.Dot(az, right)),
            MathF.Abs(Vector3.Dot(ax, up)) + MathF.Abs(Vector3.Dot(ay, up)) + MathF.Abs(Vector3.Dot(az, up)));
        var p = m.Translation;
        var d = p - _view.Position;
        var front = p.Z + MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z);
        return new Bounds(new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up)), extent + new Vector2(0.02f), front, pass, order);
    }

    private Settle Observe<TLook>(Renderer r, in TLook look, ref bool redraw, ref int seenInCache, ref int ready)
        where TLook : struct, IEquatable<TLook>
    {
        if (!_settle.TryGetValue(r, out var s))
        {
            var spare = SpareSettles<TLook>();
            var fresh = spare.Count > 0 ? (Settle<TLook>)spare.Pop() : new Settle<TLook>();
            fresh.Reset(FirstSettleFrames);
            fresh.Look = look;
            fresh.Seen = _frame;
            s = fresh;
            _settle.Add(r, s);
            return s;
        }

        s.Seen = _frame;
        var typed = (Settle<TLook>)s;
        if (typed.Look.Equals(look))
        {
            s.StillFrames++;
        }
        else
        {
            typed.Look = look;
            s.StillFrames = 0;
            if (s.InCache)
            {
                redraw = true;
                s.SettleFrames = Math.Min(MaxSettleFrames, s.SettleFrames * 2);
                if (r is MeshRenderer)
                {
                    _changedMembers.Add(r);
                }
            }
        }

        if (s.InCache)
        {
            seenInCache++;
        }
        else if (s.StillFrames >= SettleOf(r, s))
        {
            ready++;
        }

        return s;
    }

    /// <summary>
    /// Takes every renderer still for its settle time into the picture, then sends back to the live lists, until none
    /// is left, every member that a live renderer would wrongly cover.
    /// </summary>
    private void Regroup(ReadOnlySpan<MeshRenderer> meshes, ReadOnlySpan<SpriteRenderer> sprites)
    {
        foreach (var (r, s) in _settle)
        {
            // The time a name has learnt holds back its members too: the next of them to change would redraw again.
            s.InCache = s.Seen == _frame && s.StillFrames >= SettleOf(r, s);
        }

        var changed = true;
        while (changed)
        {
            SplitLive(meshes, sprites);
            changed = false;
            for (var i = 0; i < _cachedMeshCount; i++)
            {
                var s = _settle[_cachedMeshes[i]];
                if (OutOfOrder(s.Bounds))
                {
                    Eject(s);
                    changed = true;
                }
            }

            for (var i = 0; i < _cachedSpriteCount; i++)
            {
                var s = _settle[_cachedSprites[i]];
                if (OutOfOrder(s.Bounds))
                {
                    Eject(s);
                    changed = true;
                }
            }
        }

        _inCache = _cachedMeshCount + _cachedSpriteCount;
        EndRegion();

        // Forget renderers not seen this frame, so a destroyed one is not held.
        foreach (var (r, s) in _settle)
        {
            if (s.Seen != _frame)
            {
                _gone.Add(r);
            }
        }

        foreach (var r in _gone)
        {
            _settle.Remove(r, out var s);
            (r is MeshRenderer ? _spareMeshSettles : _spareSpriteSettles).Push(s!);
        }

        _gone.Clear();
    }

    /// <summary>
    /// Sends a renderer back to the live lists for being drawn out of order. A member of the picture waits longer to
    /// join again, as after a change; one that was only about to join tries again at the next regrouping, since
    /// holding it back cost no redraw.
    /// </summary>
    private static void Eject(Settle s)
    {
        s.InCache = false;
        if (s.WasInCache)
        {
            s.SettleFrames = Math.Min(MaxSettleFrames, s.SettleFrames * 2);
        }
    }

    /// <summary>
    /// Notes that a mesh of the picture changed and forced a redraw: meshes of the same name (the bricks of a column)
    /// tend to go the same way, so the settle time of their name doubles as well, once a frame.
    /// </summary>
    private void Learn(Renderer r)
    {
        var s = _settle[r];
        ref var kind = ref CollectionsMarshal.GetValueRefOrAddDefault(_kindSettle, r.SceneObject.Name, out _);
        if (kind.Frame != _frame)
        {
            // One change may be chance; from the second the kind counts as changing often.
            var frames = kind.Changes == 0 ? 0 : Math.Min(MaxSettleFrames, Math.Max(kind.Frames * 2, s.SettleFrames));
            kind = (frames, _frame, kind.Changes + 1);
        }
    }

    /// <summary>How long <paramref name="r"/> must stay still to join: its own settle time or its kind's, whichever is longer.</summary>
    private int SettleOf(Renderer r, Settle s) =>
        s.StillFrames < s.SettleFrames || _kindSettle.Count == 0 ? s.SettleFrames : Math.Max(s.SettleFrames, _kindSettle.GetValueOrDefault(r.SceneObject.Name).Frames);

    /// <summary>Fills the picture's and the live lists from the members' flags.</summary>
    private void SplitLive(ReadOnlySpan<MeshRenderer> meshes, ReadOnlySpan<SpriteRenderer> sprites)
    {
        _pass++;
        _cachedMeshCount = _liveMeshCount = _cachedSpriteCount = _liveSpriteCount = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            var r = meshes[i];
            if (r.Kind != MeshKind.Sphere && _settle[r].InCache)
            {
                Add(ref _cachedMeshes, ref _cachedMeshCount, r);
            }
            else
            {
                Add(ref _liveMeshes, ref _liveMeshCount, r);
            }
        }

        for (var i = 0; i < sprites.Length; i++)
        {
            if (_settle[sprites[i]].InCache)
            {
                Add(ref _cachedSprites, ref _cachedSpriteCount, sprites[i]);
            }
            else
            {
                Add(ref _liveSprites, ref _liveSpriteCount, sprites[i]);
            }
        }
    }

    private static void Add<T>(ref T[] items, ref int count, T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = item;
    }

    private MeshLook MeshLookOf(MeshRenderer r) => new(
        r.Transform.LocalToWorld,
        r.ResolveMainColor(0),
        r.EffectiveShadeColor,
        r.EffectiveEmissionColor,
        r.EffectiveOutlineColor,
        r.CastOutline ? r.EffectiveOutlineWidth : 0f,
        r.ShaderOf(0),
        _shapes.For(r),
        r.SceneObject.Hidden);

    private static SpriteLook SpriteLookOf(SpriteRenderer r) => new(
        r.Transform.LocalToWorld,
        r.EffectiveColor,
        r.Size,
        r.CornerRadius,
        r.Shape,
        r.FlipX,
        r.FlipY,
        r.SortingOrder,
        r.SceneObject.Hidden);

    /// <summary>What the picture depends on besides the renderers: the view, the light and the screen.</summary>
    public readonly record struct ViewKey(Matrix4x4 Camera, float Size, int Width, int Height, Vector3 Light, Vector3 LightColor, Vector3 Ambient, Platform.Color Background);

    private readonly record struct MeshLook(
        Matrix4x4 World,
        Platform.Color Main,
        Platform.Color Shade,
        Platform.Color Emission,
        Platform.Color Outline,
        float OutlineWidth,
        ShaderKind Shader,
        ShapeMesh? Shape,
        bool Hidden);

    private readonly record struct SpriteLook(
        Matrix4x4 World,
        Platform.Color Color,
        Vector2 Size,
        float CornerRadius,
        SpriteShape Shape,
        bool FlipX,
        bool FlipY,
        int SortingOrder,
        bool Hidden);

    /// <summary>What a frame does with the picture.</summary>
    public enum Use
    {
        /// <summary>Lay it under the live renderers as it is.</summary>
        Reuse,

        /// <summary>Draw it again from the picture's renderers, then lay it under the live ones.</summary>
        Redraw,

        /// <summary>Leave it: the view is off the picture's for a moment, so draw everything live.</summary>
        Bypass,
    }

    /// <summary>Why the picture was drawn again.</summary>
    private enum Reason
    {
        None,
        View,
        Changed,
        Gone,
        Order,
        Absorb,
    }

    private enum DrawPass
    {
        Opaque,
        Transparent,
        Sprite,
    }

    /// <summary>Where a renderer lies on the view plane (centre and half size), the z of its front, and where it falls in the draw order.</summary>
    private readonly record struct Bounds(Vector2 Center, Vector2 Half, float Front, DrawPass Pass, int Order);

    // Entries made ahead of each kind.
    private const int SparesAhead = 128;

    private static Stack<Settle> Spares<TLook>()
        where TLook : struct
    {
        var spares = new Stack<Settle>(ListRoom);
        for (var i = 0; i < SparesAhead; i++)
        {
            spares.Push(new Settle<TLook>());
        }

        return spares;
    }

    private Stack<Settle> SpareSettles<TLook>()
        where TLook : struct => typeof(TLook) == typeof(MeshLook) ? _spareMeshSettles : _spareSpriteSettles;

    /// <summary>How long one renderer has been still and whether it is in the picture.</summary>
    private class Settle
    {
        public Bounds Bounds { get; set; }

        /// <summary>Where this frame's drawing of it can put pixels, on the view plane.</summary>
        public Extent Reach { get; set; }

        /// <summary>Its <see cref="Reach"/> when it was last drawn into the picture.</summary>
        public Extent DrawnReach { get; set; }

        public bool WasInCache { get; set; }

        /// <summary>How far toward the viewer its drawing can put pixels (meshes).</summary>
        public float Near { get; set; }

        /// <summary>Whether it is an opaque box facing the view, which surely covers <see cref="CoverWide"/> and <see cref="CoverTall"/>.</summary>
        public bool Covers { get; set; }

        public Extent CoverWide { get; set; }

        public Extent CoverTall { get; set; }

        /// <summary>The least depth, toward the viewer, of its front over the places it covers.</summary>
        public float CoverDepth { get; set; }

        /// <summary>The sorting pass for which <see cref="HiddenWhole"/> was found.</summary>
        public int HiddenPass { get; set; }

        /// <summary>Whether, as a live mesh, it is hidden everywhere behind boxes of the picture.</summary>
        public bool HiddenWhole { get; set; }

        /// <summary>Its place in the picture's drawing order at the last redraw.</summary>
        public int DrawnIndex { get; set; }

        public int SettleFrames { get; set; }

        public int StillFrames { get; set; }

        public bool InCache { get; set; }

        public int Seen { get; set; }

        /// <summary>Makes a new or reused entry that of a renderer seen for the first time.</summary>
        public virtual void Reset(int settleFrames)
        {
            Bounds = default;
            Reach = default;
            DrawnReach = default;
            WasInCache = false;
            Near = 0f;
            Covers = false;
            CoverWide = CoverTall = default;
            CoverDepth = 0f;
            HiddenPass = 0;
            HiddenWhole = false;
            DrawnIndex = 0;
            SettleFrames = settleFrames;
            StillFrames = 0;
            InCache = false;
            Seen = 0;
        }
    }

    private sealed class Settle<TLook> : Settle
        where TLook : struct
    {
        public TLook Look { get; set; }

        public override void Reset(int settleFrames)
        {
            base.Reset(settleFrames);
            Look = default;
        }
    }
}
