using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// Sends the pointer to the interface, in the input step of each frame. The pointer hits the top-most raycast
/// target under it: canvases by sorting order (higher first), and within a canvas later siblings and children
/// before earlier ones; inactive objects, disabled graphics and subtrees whose canvas group does not block
/// raycasts are passed through. An event goes to the nearest object, from the one hit upward, that has a handler
/// for it, and to every enabled handler on that object. A click is a press and a release over the same click
/// handler; a press becomes a drag once it moves <see cref="DragThreshold"/> pixels. Nothing is allocated per frame.
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private readonly PointerEventData _data = new();
    private World _world = null!;
    private SceneObject? _hovered;
    private SceneObject? _clickTarget;
    private bool _pressActive;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The top-most graphic under the pointer at this frame's input step.</summary>
    public Graphic? CurrentHit { get; private set; }

    /// <summary>The object hit by a press that happened this frame, else null.</summary>
    public SceneObject? PressedThisFrame { get; private set; }

    /// <summary>The object that got a click this frame, else null.</summary>
    public SceneObject? ClickedThisFrame { get; private set; }

    /// <summary>The object holding the current press (its down or click handler), else null.</summary>
    public SceneObject? PressedObject => _pressActive ? _data.PointerPress : null;

    /// <summary>The object being dragged, else null.</summary>
    public SceneObject? DraggedObject => _pressActive && _data.Dragging ? _data.PointerDrag : null;

    /// <summary>The current world's event system, created on first use.</summary>
    public static EventSystem Current =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<EventSystem>();

    /// <summary>True when the pointer is over any interface element that catches it, as of now (a fresh hit test).</summary>
    public static bool IsPointerOverUi
    {
        get
        {
            var world = World.Current;
            return world != null && world.GetSystem<EventSystem>().IsPointerOver(world.Input.PointerPosition);
        }
    }

    void IWorldSystem.Attach(World world) => _world = world;

    /// <summary>True when a screen point is over an interface element that catches the pointer.</summary>
    public bool IsPointerOver(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>The top-most graphic that catches the pointer at a screen point (pixels, top left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = _world.GetSystem<CanvasRegistry>().CanvasesInDrawOrder;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var graphics = canvas.Graphics;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.RaycastTarget && g.BlocksRaycastsInGroup && g.IsActiveAndEnabled && g.HitTest(screenPoint))
                {
                    return g;
                }
            }
        }

        return null;
    }

    void IWorldSystem.OnInput()
    {
        var input = _world.Input;
        var position = input.PointerPosition;
        PressedThisFrame = null;
        ClickedThisFrame = null;

        _world.GetSystem<CanvasRegistry>().Invalidate();
        var hit = Raycast(position);
        CurrentHit = hit;
        var hitObject = hit?.SceneObject;
        _data.Position = position;
        _data.Delta = input.PointerDelta;
        _data.Hit = hit;
        _data.EnterEventCamera = hit?.OwnerCanvas?.EventCamera;

        UpdateHover(hitObject);

        if (input.PointerPressed)
        {
            Press(hit, hitObject, position);
        }

        if (_pressActive && (input.PointerHeld || input.PointerReleased))
        {
            ProcessDrag(position);
        }

        if (input.PointerReleased && _pressActive)
        {
            Release(hitObject);
        }
    }

    private void Press(Graphic? hit, SceneObject? hitObject, Vector2 position)
    {
        _pressActive = true;
        PressedThisFrame = hitObject;
        _data.PressPosition = position;
        _data.PressHit = hit;
        _data.PressEventCamera = hit?.OwnerCanvas?.EventCamera;
        _data.Dragging = false;
        _data.UseDragThreshold = true;
        _data.EligibleForClick = true;

        var down = FindHandler<IPointerDownHandler>(hitObject);
        _clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        _data.PointerPress = down ?? _clickTarget;
        _data.PointerDrag = FindHandler<IDragHandler>(hitObject);
        if (_data.PointerDrag != null)
        {
            Send<IInitializePotentialDragHandler>(_data.PointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
        }

        if (down != null)
        {
            Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void ProcessDrag(Vector2 position)
    {
        var drag = _data.PointerDrag;
        if (drag == null || !IsLive(drag))
        {
            return;
        }

        if (!_data.Dragging)
        {
            var travelled = Vector2.Distance(position, _data.PressPosition);
            var started = _data.UseDragThreshold ? travelled >= DragThreshold : travelled > 0f;
            if (!started)
            {
                return;
            }

            _data.Dragging = true;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));

            // Dragging something other than what was pressed (a list under a button) takes the press away.
            if (_data.PointerPress != null && _data.PointerPress != drag)
            {
                Send<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
                _data.PointerPress = null;
                _data.EligibleForClick = false;
                _clickTarget = null;
            }
        }

        if (_data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? hitObject)
    {
        if (_data.PointerPress != null)
        {
            Send<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
        }

        var clickUnderPointer = FindHandler<IPointerClickHandler>(hitObject);
        if (_clickTarget != null && _data.EligibleForClick && clickUnderPointer == _clickTarget)
        {
            ClickedThisFrame = _clickTarget;
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }

        if (_data.Dragging && _data.PointerDrag != null)
        {
            Send<IEndDragHandler>(_data.PointerDrag, static (h, d) => h.OnEndDrag(d));
        }

        _pressActive = false;
        _clickTarget = null;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }

    private void UpdateHover(SceneObject? now)
    {
        var before = _hovered;
        if (before == now)
        {
            return;
        }

        _hovered = now;

        // Exit every object of the old chain that is not also above the new one; enter the new chain likewise.
        for (var t = before?.Transform; t != null; t = t.Parent)
        {
            if (now == null || !now.Transform.IsChildOf(t))
            {
                Send<IPointerExitHandler>(t.SceneObject, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var t = now?.Transform; t != null; t = t.Parent)
        {
            if (before == null || before.IsDestroyed || !before.Transform.IsChildOf(t))
            {
                Send<IPointerEnterHandler>(t.SceneObject, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled handler of type T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!IsLive(target))
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _data);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    private static bool IsLive(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;
}
