using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// The pointer as the interface handlers see it. The event system keeps one instance and refills it for every
/// event: read it inside the handler, do not keep it. Positions are screen pixels from the top left.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top-most graphic under the pointer now, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The graphic that was hit when the pointer went down.</summary>
    public Graphic? PressHit { get; internal set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, or a candidate until the threshold is passed.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The camera of the canvas hit at the press (null for an overlay canvas): for converting positions.</summary>
    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The camera of the canvas under the pointer now.</summary>
    public Camera? EnterEventCamera { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False lets a drag start at the first movement (sliders clear it).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Still a click if released now over the pressed object.</summary>
    public bool EligibleForClick { get; internal set; }
}
