/*
 * Moves a Vector3 binding along a list of points. SetWaypoints stores the given points; OnStartup
 * later joins them with the current position and builds the control points and the table of
 * running lengths, in that order, because the curve samples need the controls. After that,
 * ApplyState turns the eased factor into a distance, looks it up in the table and writes the point
 * found. The arrays outlive Reset and only grow, so the counts, not the array lengths, say which
 * entries are valid.
 */
using System.Numerics;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// A tween along waypoints. At startup the current position becomes the first point, unless at least two
/// waypoints were given and the first already sits there. The eased progress is turned into a point at
/// constant speed: by segment lengths on linear paths, by a table of m * resolution samples on curves.
/// </summary>
internal sealed class PathTweener : TweenCore
{
    /// <summary>
    /// Squared, so points within 0.0001 units of each other count as the same.
    /// </summary>
    private const float SamePointDistanceSquared = 1e-8f;

    internal Vector3Binding Binding;
    internal PathType PathType;
    internal int Resolution = 10;
    internal bool Closed;
    private Vector3[] _given = [];
    private int _givenCount;
    private Vector3[] _points = [];
    private int _count;
    private float[] _lengths = [];
    private int _samples;
    private Vector3 _startControl;
    private Vector3 _endControl;

    internal int PointCount => _count;

    internal Vector3 PointAt(int index) => _points[index];

    internal void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        if (_given.Length < waypoints.Length)
        {
            _given = new Vector3[waypoints.Length];
        }

        // Copied because a span cannot be kept in a field, and the points are not used until
        // OnStartup.
        waypoints.CopyTo(_given);
        _givenCount = waypoints.Length;
    }

    protected override bool OnStartup()
    {
        var current = Binding.Get();
        // With fewer than two waypoints the current position is put first even if it coincides
        // with the only one, so a single waypoint still gives a path of two points.
        var prepend = _givenCount < 2 || Vector3.DistanceSquared(_given[0], current) > SamePointDistanceSquared;
        var needed = _givenCount + (prepend ? 1 : 0) + (Closed ? 1 : 0);
        if (_points.Length < needed)
        {
            _points = new Vector3[needed];
        }

        _count = 0;
        if (prepend)
        {
            _points[_count++] = current;
        }

        for (var i = 0; i < _givenCount; i++)
        {
            _points[_count++] = _given[i];
        }

        if (Closed && _count > 1 && Vector3.DistanceSquared(_points[_count - 1], _points[0]) > SamePointDistanceSquared)
        {
            _points[_count++] = _points[0];
        }

        SetControls();
        BuildLengths();
        return true;
    }

    private void SetControls()
    {
        if (_count < 2)
        {
            _startControl = _endControl = _count == 1 ? _points[0] : Vector3.Zero;
            return;
        }

        // A closed path ends on its first point, so the neighbours across the seam are the last
        // point but one and the second point. Using them gives the curve the same direction where
        // it leaves and where it returns.
        if (Closed && _count > 2)
        {
            _startControl = _points[_count - 2];
            _endControl = _points[1];
            return;
        }

        // Zero tangent at the start; at the end the curve leaves along its last segment.
        _startControl = _points[1];
        _endControl = (2f * _points[_count - 1]) - _points[_count - 2];
    }

    private void BuildLengths()
    {
        // A linear path needs one entry per point, a curve one per sample plus the leading zero: 4
        // points at resolution 10 give 40 samples and 41 entries.
        _samples = PathType == PathType.Linear ? _count - 1 : _count * Math.Max(1, Resolution);
        if (_lengths.Length < _samples + 1)
        {
            _lengths = new float[_samples + 1];
        }

        _lengths[0] = 0f;
        if (PathType == PathType.Linear)
        {
            for (var i = 1; i < _count; i++)
            {
                _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
            }

            return;
        }

        var previous = CurvePoint(0f);
        for (var j = 1; j <= _samples; j++)
        {
            var p = CurvePoint((float)j / _samples);
            _lengths[j] = _lengths[j - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    internal override bool ApplyState(bool fireCallbacks)
    {
        var f = Factor();
        var offset = Vector3.Zero;
        // Here the factor carries the leg number, which is taken off and turned into a shift by
        // whole paths. On a straight path from x = 0 to 4, leg 2 with factor 2.25 gives progress
        // 0.25, offset 8 and x = 9.
        if (LoopType == LoopType.Incremental && _count > 1)
        {
            var leg = Leg;
            f -= leg;
            offset = leg * (_points[_count - 1] - _points[0]);
        }

        Binding.Set(PointAtProgress(f) + offset);
        return true;
    }

    /// <summary>The point at eased progress <paramref name="f"/> (0 = start, 1 = end), at constant speed.</summary>
    internal Vector3 PointAtProgress(float f)
    {
        if (_count == 0)
        {
            return Vector3.Zero;
        }

        if (_count == 1)
        {
            return _points[0];
        }

        return PathType == PathType.Linear ? LinearPoint(f) : CurvePoint(CurveParameter(f));
    }

    private Vector3 LinearPoint(float f)
    {
        var total = _lengths[_count - 1];
        if (total <= 0f)
        {
            return _points[0];
        }

        var target = f * total;
        // With lengths 0, 2, 6 and f = 0.5 the target is 3, so i = 1 and u = 0.25. Lerp does not
        // clamp, so an ease that overshoots runs on along the first or last segment.
        var i = FirstAbove(target, _count - 1) - 1;
        var length = _lengths[i + 1] - _lengths[i];
        var u = length > 0f ? (target - _lengths[i]) / length : 0f;
        return Vector3.Lerp(_points[i], _points[i + 1], u);
    }

    private float CurveParameter(float f)
    {
        var total = _lengths[_samples];
        // Progress outside 0 to 1 skips the table and lets CurvePoint extrapolate.
        if (f <= 0f || f >= 1f || total <= 0f)
        {
            return f;
        }

        var target = f * total;
        var j = FirstAbove(target, _samples);
        var span = _lengths[j] - _lengths[j - 1];
        var u = span > 0f ? (target - _lengths[j - 1]) / span : 0f;
        // Turns a distance back into a curve parameter. With lengths 0, 1, 3, 4, 5 and f = 0.4 the
        // target is 2, so j = 2, u = 0.5 and the result is 1.5 / 4 = 0.375.
        return (j - 1 + u) / _samples;
    }

    /// <summary>The first j in 1..last with lengths[j] above target (last when none is), by bisection.</summary>
    private int FirstAbove(float target, int last)
    {
        int lo = 1, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] > target)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    /// <summary>Catmull-Rom point at q in [0, 1] over the whole path (values outside extrapolate the end sections).</summary>
    internal Vector3 CurvePoint(float q)
    {
        var sections = _count - 1;
        // The clamp keeps q = 1 in the last section: with 4 points it gives i = 2 and u = 1 rather
        // than a section past the end.
        var i = Math.Clamp((int)MathF.Floor(q * sections), 0, sections - 1);
        var u = (q * sections) - i;
        var a = i == 0 ? _startControl : _points[i - 1];
        var b = _points[i];
        var c = _points[i + 1];
        var d = i + 2 < _count ? _points[i + 2] : _endControl;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * ((((-a) + (3f * b) - (3f * c) + d) * u3) + (((2f * a) - (5f * b) + (4f * c) - d) * u2) + ((c - a) * u) + (2f * b));
    }

    internal override void ReturnToPool() => Runner.Pools.Path.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Binding = default;
        PathType = PathType.Linear;
        Resolution = 10;
        Closed = false;
        _givenCount = 0;
        _count = 0;
        _samples = 0;
    }
}
