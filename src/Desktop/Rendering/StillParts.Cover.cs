using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Live meshes that cannot show where they meet a member. A live mesh drawn after the picture that a full pass would
/// have drawn before a transparent member or a sprite does no harm where, on screen, opaque boxes or quads of the
/// picture lie wholly in front of it and cover the place where the two meet: there their depth hides it in both
/// drawings, and the member is laid over them the same way. Pieces of a broken cube falling behind the field's
/// bricks, or behind the backdrop, are the common case.
/// </summary>
internal sealed partial class StillParts
{
    private readonly List<Extent> _covers = new(64);
    private int _pass;

    // How far inside a box's silhouette, on the view plane, a covered place must lie (a fifth of a pixel at 960 rows
    // for the default view: only rounding), and how far behind the box's front a hidden mesh must stay.
    private const float CoverMargin = 0.002f;
    private const float CoverDepthMargin = 0.01f;

    // How many boxes side by side may cover one place.
    private const int CoverPieces = 3;

    // Local axes closer than this to one of the view's axes count as lying along it.
    private const float AxisSlack = 1e-4f;

    /// <summary>
    /// Notes where the opaque box, rounded box or quad of <paramref name="s"/> surely covers the screen and how near
    /// its front stays there at least, when its axes lie along the view's (so its silhouette is a rectangle with
    /// rounded corners at most, and its front is flat but for the rounded rim).
    /// </summary>
    private void NoteCover(Settle s, MeshRenderer r, in Matrix4x4 m, bool transparent)
    {
        s.Covers = false;
        var flat = r.Kind == MeshKind.Quad;
        if (transparent || !(flat || r.Kind is MeshKind.Cube or MeshKind.RoundedCube))
        {
            return;
        }

        var right = _view.Right;
        var up = _view.Up;
        var forward = _view.Forward;
        Span<Vector3> axes = [new Vector3(m.M11, m.M12, m.M13) * 0.5f, new Vector3(m.M21, m.M22, m.M23) * 0.5f, new Vector3(m.M31, m.M32, m.M33) * 0.5f];
        var half = Vector3.Zero;

        // A quad is a unit square on its local x and y axes: it covers only while it faces the view.
        foreach (var a in flat ? axes[..2] : axes)
        {
            var along = new Vector3(MathF.Abs(Vector3.Dot(a, right)), MathF.Abs(Vector3.Dot(a, up)), MathF.Abs(Vector3.Dot(a, forward)));
            var slack = AxisSlack * a.Length();
            var count = (along.X > slack ? 1 : 0) + (along.Y > slack ? 1 : 0) + (along.Z > slack ? 1 : 0);
            if (count != 1)
            {
                return;
            }

            half += along;
        }

        if (flat && half.Z > 0f)
        {
            return;
        }

        // A rounded box's silhouette holds the full width over its straight sides and the full height between them;
        // the rounding is a share of the box's size on each axis. Its mesh has vertices on those straight sides, and
        // over both places its front lies no deeper than where the rounding begins.
        var step = r.Kind == MeshKind.RoundedCube ? (int)MathF.Round(Math.Clamp(r.CornerRadius, 0f, 0.5f) * 100f) : 0;
        var rounding = step == 0 ? 0f : 2f * Math.Max(step / 100f, 0.01f);
        var d = m.Translation - _view.Position;
        var center = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up));
        var margin = new Vector2(CoverMargin);
        s.Covers = true;
        s.CoverWide = new Extent(center, new Vector2(half.X, half.Y * (1f - rounding)) - margin);
        s.CoverTall = new Extent(center, new Vector2(half.X * (1f - rounding), half.Y) - margin);
        s.CoverDepth = -Vector3.Dot(d, forward) + (half.Z * (1f - rounding));
    }

    /// <summary>
    /// Whether the live mesh of <paramref name="y"/> is hidden, everywhere it can meet <paramref name="x"/>, behind
    /// opaque members of the picture whose fronts lie wholly in front of it there.
    /// </summary>
    private bool HiddenWhereItMeets(in Bounds x, Settle y)
    {
        if (y.HiddenPass != _pass)
        {
            // Hidden wholly, it is hidden from every member: found once in each sorting.
            y.HiddenPass = _pass;
            y.HiddenWhole = Hidden(y.Reach.Center - y.Reach.Half, y.Reach.Center + y.Reach.Half, y.Near);
        }

        return y.HiddenWhole || Hidden(Vector2.Max(x.Center - x.Half, y.Reach.Center - y.Reach.Half), Vector2.Min(x.Center + x.Half, y.Reach.Center + y.Reach.Half), y.Near);
    }

    /// <summary>
    /// Whether the rectangle from <paramref name="min"/> to <paramref name="max"/> is covered by boxes of the picture
    /// whose fronts lie in front of <paramref name="near"/>.
    /// </summary>
    private bool Hidden(Vector2 min, Vector2 max, float near)
    {
        _covers.Clear();
        for (var i = 0; i < _cachedMeshCount; i++)
        {
            var r = _cachedMeshes[i];
            var o = _settle[r];
            if (o.Covers && o.CoverDepth > near + CoverDepthMargin && !r.SceneObject.Hidden)
            {
                if (Meets(o.CoverWide, min, max))
                {
                    _covers.Add(o.CoverWide);
                }

                if (Meets(o.CoverTall, min, max))
                {
                    _covers.Add(o.CoverTall);
                }
            }
        }

        return CoveredBy(min, max, CoverPieces);
    }

    /// <summary>
    /// Whether <see cref="_covers"/> cover the rectangle: one of them whole, or one across it that leaves a strip at
    /// one end to be covered by at most <paramref name="pieces"/> - 1 more (the backdrop's bands side by side).
    /// </summary>
    private bool CoveredBy(Vector2 min, Vector2 max, int pieces)
    {
        foreach (var c in _covers)
        {
            var lo = c.Center - c.Half;
            var hi = c.Center + c.Half;
            if (lo.X <= min.X && lo.Y <= min.Y && hi.X >= max.X && hi.Y >= max.Y)
            {
                return true;
            }
        }

        if (pieces <= 1)
        {
            return false;
        }

        foreach (var c in _covers)
        {
            var lo = c.Center - c.Half;
            var hi = c.Center + c.Half;
            if (!Meets(c, min, max))
            {
                continue;
            }

            var across = lo.X <= min.X && hi.X >= max.X;
            var along = lo.Y <= min.Y && hi.Y >= max.Y;
            if ((across && lo.Y <= min.Y && CoveredBy(new Vector2(min.X, hi.Y), max, pieces - 1))
                || (across && hi.Y >= max.Y && CoveredBy(min, new Vector2(max.X, lo.Y), pieces - 1))
                || (along && lo.X <= min.X && CoveredBy(new Vector2(hi.X, min.Y), max, pieces - 1))
                || (along && hi.X >= max.X && CoveredBy(min, new Vector2(lo.X, max.Y), pieces - 1)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Meets(in Extent e, Vector2 min, Vector2 max) =>
        e.Center.X + e.Half.X > min.X && e.Center.X - e.Half.X < max.X && e.Center.Y + e.Half.Y > min.Y && e.Center.Y - e.Half.Y < max.Y;
}
