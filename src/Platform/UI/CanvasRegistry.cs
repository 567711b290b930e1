using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// The enabled canvases of a world and the settings the interface shares (text measurement). Renderers walk
/// <see cref="CanvasesInDrawOrder"/>, then each canvas's <see cref="Canvas.Graphics"/>, back to front.
/// </summary>
public sealed class CanvasRegistry : IWorldSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly Dictionary<Canvas, int> _sequence = [];
    private int _nextSequence;
    private bool _orderDirty = true;

    /// <summary>Bumped whenever something changes what the canvases draw; canvases rebuild their lists on a new stamp.</summary>
    public int Stamp { get; private set; }

    /// <summary>Measures label text; the host puts in its font's measurer, headless runs keep the estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>Bumped when <see cref="TextMeasurer"/> is replaced, so labels lay out again.</summary>
    internal int MeasurerStamp { get; private set; }

    private ITextMeasurer? _lastMeasurer;

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The canvases that draw their own list, back to front: by sorting order, then by the order they were enabled.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            RefreshOrder();
            return _ordered;
        }
    }

    internal ITextMeasurer CurrentMeasurer
    {
        get
        {
            if (!ReferenceEquals(_lastMeasurer, TextMeasurer))
            {
                _lastMeasurer = TextMeasurer;
                MeasurerStamp++;
            }

            return TextMeasurer;
        }
    }

    /// <summary>Makes every canvas rebuild its list on its next read.</summary>
    public void Invalidate()
    {
        Stamp++;
        _orderDirty = true;
    }

    /// <summary>Invalidates the registry of the world a component lives in.</summary>
    internal static void Touch(Component c)
    {
        if (c.SceneObject is not null)
        {
            c.World.FindSystem<CanvasRegistry>()?.Invalidate();
        }
    }

    void IWorldSystem.OnInput() => Invalidate();

    void IWorldSystem.OnLateUpdate() => Invalidate();

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _sequence[canvas] = _nextSequence++;
        Invalidate();
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sequence.Remove(canvas);
        Invalidate();
    }

    private void RefreshOrder()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _ordered.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsRootCanvas && !c.IsDestroyed)
            {
                _ordered.Add(c);
            }
        }

        // Insertion sort: stable, allocation-free and quick for the handful of canvases a scene has.
        for (var i = 1; i < _ordered.Count; i++)
        {
            var item = _ordered[i];
            var j = i - 1;
            while (j >= 0 && Compare(_ordered[j], item) > 0)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }

            _ordered[j + 1] = item;
        }
    }

    private int Compare(Canvas a, Canvas b)
    {
        var bySorting = a.SortingOrder.CompareTo(b.SortingOrder);
        return bySorting != 0 ? bySorting : _sequence[a].CompareTo(_sequence[b]);
    }
}
