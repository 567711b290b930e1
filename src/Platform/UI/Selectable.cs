using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// Base of the controls the pointer works (button, slider, toggle). A control takes part only while it is
/// <see cref="Interactable"/> and every canvas group above allows interaction; otherwise it still catches the
/// pointer, does nothing and shows <see cref="DisabledColor"/>. Its state tints <see cref="TargetGraphic"/>; the
/// pressed look shows only while the pressing pointer is over the control.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _groupsAllow = true;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            UpdateVisual();
        }
    }

    /// <summary>The graphic tinted by the state: the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= SceneObject.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            UpdateVisual();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>The tint while not interactable (the disabled look).</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True between a press on this control and its release.</summary>
    public bool IsPressed { get; private set; }

    public bool IsHovered { get; private set; }

    /// <summary>What the canvas groups above allowed at the canvas's last walk.</summary>
    internal bool GroupsAllowInteraction
    {
        get => _groupsAllow;
        set
        {
            if (_groupsAllow != value)
            {
                _groupsAllow = value;
                UpdateVisual();
            }
        }
    }

    /// <summary>Whether the control responds now: enabled, interactable, and allowed by every group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        _groupsAllow = GroupState.For(SceneObject).Interactable;
        return _groupsAllow;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
            UpdateVisual();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        UpdateVisual();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        UpdateVisual();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        UpdateVisual();
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    protected void UpdateVisual()
    {
        if (SceneObject is null)
        {
            return;
        }

        var target = TargetGraphic;
        if (target == null)
        {
            return;
        }

        target.Tint = !(_interactable && _groupsAllow) ? DisabledColor
            : IsPressed && IsHovered ? PressedColor
            : IsHovered ? HighlightedColor
            : NormalColor;
    }

    protected internal override void OnEnable()
    {
        CanvasRegistry.Touch(this);
        UpdateVisual();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        CanvasRegistry.Touch(this);
        UpdateVisual();
    }
}
