using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object. After every LateUpdate (see <see cref="TrailSimulation"/>) it records the
/// object's world position when it has moved at least <see cref="MinVertexDistance"/>, and forgets points
/// older than <see cref="Time"/> seconds of game time. Width and colour run from the start values at the
/// newest point to the end values at age <see cref="Time"/>; the drawn colour is that times the material's
/// main colour. Enabling starts an empty trail, so a pooled object does not draw a line from its last use.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int InitialCapacity = 16;

    private Vector3[] _points = [];
    private float[] _births = [];
    private int _oldest;
    private int _count;
    private float _clock;
    private int _maxPoints = 256;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>While false no points are added; the existing ones still age out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>World distance the object must move before a new point is recorded.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>The most points kept; the oldest goes first when full.</summary>
    public int MaxPoints
    {
        get => _maxPoints;
        set => _maxPoints = Math.Max(2, value);
    }

    public int PointCount => _count;

    /// <summary>A recorded point: index 0 is the oldest, <see cref="PointCount"/> - 1 the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        var slot = (_oldest + index) % _points.Length;
        return new TrailPoint(_points[slot], _clock - _births[slot]);
    }

    /// <summary>Copies the points, oldest first, into <paramref name="destination"/>; returns how many were copied.</summary>
    public int CopyPoints(Span<TrailPoint> destination)
    {
        var n = Math.Min(_count, destination.Length);
        for (var i = 0; i < n; i++)
        {
            var slot = (_oldest + i) % _points.Length;
            destination[i] = new TrailPoint(_points[slot], _clock - _births[slot]);
        }

        return n;
    }

    /// <summary>The width at a point of this age.</summary>
    public float WidthAt(float age) => Mathf.LerpUnclamped(StartWidth, EndWidth, Time > 0f ? Mathf.Clamp01(age / Time) : 1f);

    /// <summary>The trail colour at a point of this age, before the material's tint.</summary>
    public Color ColorAt(float age) => Color.LerpUnclamped(StartColor, EndColor, Time > 0f ? Mathf.Clamp01(age / Time) : 1f);

    /// <summary>Forgets every point.</summary>
    public void Clear() => _count = 0;

    internal void Record(float dt)
    {
        _clock += dt;
        while (_count > 0 && _clock - _births[_oldest] >= Time)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count > 0)
        {
            var newest = _points[(_oldest + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(newest, position) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (_count == _points.Length && _count < _maxPoints)
        {
            Grow();
        }

        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }

        var slot = (_oldest + _count) % _points.Length;
        _points[slot] = position;
        _births[slot] = _clock;
        _count++;
    }

    protected internal override void OnEnable()
    {
        Clear();
        base.OnEnable();
        World.GetSystem<TrailSimulation>();
    }

    internal override void Register(RenderRegistry registry) => registry.Add(this);

    internal override void Unregister(RenderRegistry registry) => registry.Remove(this);

    private void Grow()
    {
        var size = Math.Min(_maxPoints, Math.Max(InitialCapacity, _points.Length * 2));
        var points = new Vector3[size];
        var births = new float[size];
        for (var i = 0; i < _count; i++)
        {
            var slot = (_oldest + i) % _points.Length;
            points[i] = _points[slot];
            births[i] = _births[slot];
        }

        _points = points;
        _births = births;
        _oldest = 0;
    }
}
