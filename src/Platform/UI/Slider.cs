using System.Numerics;

namespace Mergefall.Platform.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// A horizontal slider. Its value runs from <see cref="MinValue"/> to <see cref="MaxValue"/> (whole numbers when
/// <see cref="WholeNumbers"/>); it shows the value by stretching <see cref="FillRect"/> from the start edge of its
/// parent and by anchoring <see cref="HandleRect"/> at the value's place in its parent. Pressing the track jumps
/// the value under the pointer; dragging (with no threshold) follows it, keeping where the handle was grabbed.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private float _grabOffset;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;

    /// <summary>Called with the new value whenever it changes (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the bounds.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => Value = Mathf.LerpUnclamped(_minValue, _maxValue, Mathf.Clamp01(value));
    }

    /// <summary>The fill, stretched from its parent's start edge to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle, anchored at the value; its parent is the area the pointer is measured against.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        _grabOffset = 0f;
        if (_handleRect != null && _handleRect.ContainsScreenPoint(eventData.PressPosition)
            && _handleRect.ScreenPointToLocalPoint(eventData.PressPosition, out var onHandle))
        {
            // Grabbing the handle off-centre must not make it jump.
            _grabOffset = onHandle.X;
        }
        else
        {
            FollowPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    private RectTransform TrackRect => _handleRect?.Parent ?? _fillRect?.Parent ?? SceneObject.GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    private void FollowPointer(Vector2 screen)
    {
        var track = TrackRect;
        if (!track.ScreenPointToLocalPoint(screen, out var local))
        {
            return;
        }

        var r = track.LocalRect;
        if (r.Width <= 0f)
        {
            return;
        }

        var t = Mathf.Clamp01((local.X - _grabOffset - r.XMin) / r.Width);
        NormalizedValue = _direction == SliderDirection.RightToLeft ? 1f - t : t;
    }

    private float Clamp(float v)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var v = Clamp(value);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var rightToLeft = _direction == SliderDirection.RightToLeft;
        if (_fillRect != null)
        {
            _fillRect.AnchorMin = new Vector2(rightToLeft ? 1f - t : 0f, 0f);
            _fillRect.AnchorMax = new Vector2(rightToLeft ? 1f : t, 1f);
        }

        if (_handleRect != null)
        {
            var x = rightToLeft ? 1f - t : t;
            _handleRect.AnchorMin = new Vector2(x, 0f);
            _handleRect.AnchorMax = new Vector2(x, 1f);
        }
    }
}
