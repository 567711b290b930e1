using System.Numerics;

namespace Mergefall.Platform.Tweening;

/// <summary>
/// A punch: the value swings around its start (read at startup) with shrinking offsets and ends exactly on it.
/// The time splits into n = max(2, (int)(vibrato * duration)) segments, segment i lasting
/// duration * 2(i+1) / (n(n+1)); each moves from the last target to its own with OutQuad. The tween's own
/// ease and relative flag are ignored.
/// </summary>
internal sealed class PunchTweener : TweenCore
{
    internal Vector3Binding Binding;
    private Vector3 _start;
    private Vector3[] _targets = [];
    private float[] _ends = [];
    private int _segments;

    internal int Segments => _segments;

    internal void Setup(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        elasticity = Mathf.Clamp01(elasticity);
        var n = Math.Max(2, (int)(vibrato * duration));
        if (_targets.Length < n)
        {
            _targets = new Vector3[n];
            _ends = new float[n];
        }

        _segments = n;
        var strength = punch.Length();
        var decay = strength / n;
        var sigma = strength;
        var weights = n * (n + 1) / 2f;
        var elapsed = 0f;
        for (var i = 0; i < n; i++)
        {
            elapsed += duration * (i + 1) / weights;
            _ends[i] = elapsed;
            _targets[i] = i == n - 1 ? Vector3.Zero
                : i == 0 ? punch
                : (i & 1) == 1 ? -ClampLength(punch, sigma * elasticity)
                : ClampLength(punch, sigma);
            sigma -= decay;
        }

        _ends[n - 1] = duration;
    }

    internal Vector3 TargetAt(int segment) => _targets[segment];

    internal float EndAt(int segment) => _ends[segment];

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }

    protected override bool OnStartup()
    {
        _start = Binding.Get();
        return true;
    }

    internal override bool ApplyState(bool fireCallbacks)
    {
        Binding.Set(_start + OffsetAt(LegTime));
        return true;
    }

    private Vector3 OffsetAt(float x)
    {
        if (IsComplete || x >= Duration)
        {
            return Vector3.Zero;
        }

        if (LoopType == LoopType.Yoyo && (Leg & 1) == 1)
        {
            x = Duration - x;
        }

        var i = 0;
        while (i < _segments - 1 && x >= _ends[i])
        {
            i++;
        }

        var begin = i == 0 ? 0f : _ends[i - 1];
        var from = i == 0 ? Vector3.Zero : _targets[i - 1];
        var length = _ends[i] - begin;
        var u = length > 0f ? Mathf.Clamp01((x - begin) / length) : 1f;
        return from + ((_targets[i] - from) * EaseFunctions.Evaluate(Ease.OutQuad, u));
    }

    internal override void ReturnToPool() => Runner.Pools.Punch.Push(this);

    internal override void Reset()
    {
        base.Reset();
        Binding = default;
        _start = default;
        _segments = 0;
    }
}
