namespace Mergefall.Platform;

/// <summary>
/// A curve of float over float through keyframes, cubic Hermite between neighbours with each key's tangents,
/// and wrapped before the first and after the last key as <see cref="preWrapMode"/> and
/// <see cref="postWrapMode"/> say. A plain record, so configuration assets can hold one. No keys give 0; one key
/// gives its value everywhere.
/// </summary>
public sealed class KeyframeCurve
{
    /// <summary>The keys in order of time (put back in order at the next evaluation if they are not).</summary>
    public List<Keyframe> keys = [];

    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;

    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params Keyframe[] keys) => this.keys = [.. keys];

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static KeyframeCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new KeyframeCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        SortIfNeeded();
        var first = keys[0];
        var last = keys[count - 1];
        if (count == 1 || float.IsNaN(time))
        {
            return first.value;
        }

        var span = last.time - first.time;
        if (time < first.time)
        {
            time = Wrap(time, first.time, span, preWrapMode);
        }
        else if (time > last.time)
        {
            time = Wrap(time, first.time, span, postWrapMode);
        }

        if (time <= first.time)
        {
            return first.value;
        }

        if (time >= last.time)
        {
            return last.value;
        }

        // The last key whose time is at or before the time asked.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Interpolate(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f || mode == CurveWrapMode.Clamp || float.IsInfinity(time))
        {
            return time;
        }

        var offset = time - start;
        return mode == CurveWrapMode.Loop
            ? start + Mathf.Repeat(offset, span)
            : start + (span - MathF.Abs(Mathf.Repeat(offset, 2f * span) - span));
    }

    private static float Interpolate(Keyframe a, Keyframe b, float time)
    {
        var dt = b.time - a.time;
        if (dt <= 0f || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }

        // In double, so that a straight line through keys lands on its exact values (0.3 stays 0.3, not 0.29999998).
        var s = (double)(time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2.0 * s3) - (3.0 * s2) + 1.0;
        var h10 = s3 - (2.0 * s2) + s;
        var h01 = (-2.0 * s3) + (3.0 * s2);
        var h11 = s3 - s2;
        return (float)((h00 * a.value) + (h10 * a.outTangent * dt) + (h01 * b.value) + (h11 * b.inTangent * dt));
    }

    private void SortIfNeeded()
    {
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                keys.Sort(static (x, y) => x.time.CompareTo(y.time));
                return;
            }
        }
    }
}
