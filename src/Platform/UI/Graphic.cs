using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// Something a canvas draws: a colour, a rectangle (its object's <see cref="UI.RectTransform"/>, added when
/// missing) and whether it catches the pointer. The colour drawn is <see cref="DrawColor"/>: the own colour times
/// the tint a control puts on it, with the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;
    private Color _tint = Color.White;

    /// <summary>The element's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this element (and so reach the controls above it in the hierarchy).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The colour multiplier a control (button, toggle) applies for its state.</summary>
    public Color Tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    /// <summary>Product of the canvas groups' alpha above, as of the canvas's last walk.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>The colour to draw with: own colour, times the tint, times the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * _tint;
            c.a *= GroupAlpha;
            return c;
        }
    }

    /// <summary>The canvas that drew this graphic on its last walk.</summary>
    public Canvas? OwnerCanvas { get; internal set; }

    /// <summary>Position in its canvas's draw list (back to front) as of the last walk.</summary>
    public int DrawIndex { get; internal set; }

    internal bool BlocksRaycastsInGroup { get; set; } = true;

    /// <summary>True when the screen point (pixels, top left) lies on this element.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => CanvasRegistry.Touch(this);

    protected internal override void OnDisable() => CanvasRegistry.Touch(this);
}
