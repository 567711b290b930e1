using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// The 2D layout of an interface element: anchors in its parent rectangle, a pivot, a position of the pivot
/// relative to the anchors and a size delta. Its parent is the nearest RectTransform up the hierarchy.
/// <para>
/// The object's <see cref="Transform"/> stays the one placement: this component writes the pivot's place into
/// <see cref="Transform.LocalPosition"/> (x and y; z is left alone) and reads scale and rotation from it. Moving
/// the transform directly (a world-position tween, re-parenting a coin onto the canvas) is adopted: the next
/// layout turns the new local position back into <see cref="AnchoredPosition"/>. Intermediate objects without a
/// RectTransform count as unmoved for anchoring.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _lastAnchorRef;
    private Vector3 _written;
    private bool _initialized;
    // The parent rectangle and the canvas are looked up again whenever the world's hierarchy changed: a re-parent
    // of any object above, a rectangle or canvas added or destroyed on the way up.
    private int _parentLookupVersion = -1;
    private RectTransform? _parent;
    private bool _driven;
    private Vector3 _drivenPosition;
    private Quaternion _drivenRotation;
    private Vector3 _drivenScale;
    private int _drivenVersion = int.MinValue;
    private Canvas? _canvas;
    private int _canvasLookupVersion = -1;

    /// <summary>Lower left anchor as a fraction of the parent rectangle (0,0 is its bottom left).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Upper right anchor as a fraction of the parent rectangle; apart from AnchorMin it stretches the element.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position and about which it scales and turns (0..1).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureInitialized();
            Adopt();
            return _anchoredPosition;
        }
        set
        {
            EnsureInitialized();
            Adopt();
            _anchoredPosition = value;
            LayoutNow();
        }
    }

    /// <summary>Size beyond the part given by the anchors: the full size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The rectangle's current size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            LayoutNow();
            return _size;
        }
    }

    /// <summary>Sets the size delta so that the rectangle gets this size along one axis (0 = x, 1 = y).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentFrame().Size;
        var d = _sizeDelta;
        if (axis == 0)
        {
            d.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            d.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = d;
    }

    /// <summary>The object's local scale (the transform's).</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Rotation about the z axis in degrees (the transform's).</summary>
    public float ZRotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
    }

    /// <summary>The rectangle in its own units, relative to the pivot (y up).</summary>
    public Rect LocalRect
    {
        get
        {
            LayoutNow();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The nearest RectTransform above this one, or null.</summary>
    public RectTransform? Parent
    {
        get
        {
            var version = World.HierarchyVersion;
            if (version != _parentLookupVersion)
            {
                _parentLookupVersion = version;
                _parent = Transform.Parent?.SceneObject.GetComponentInParent<RectTransform>();
            }

            return _parent;
        }
    }

    /// <summary>The canvas this element belongs to (the nearest one above or on it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            var version = World.HierarchyVersion;
            if (version != _canvasLookupVersion)
            {
                _canvasLookupVersion = version;
                _canvas = SceneObject.GetComponentInParent<Canvas>();
            }

            return _canvas;
        }
    }

    /// <summary>The camera through which the screen sees this element (null under an overlay canvas).</summary>
    public Camera? EventCamera => Canvas?.EventCamera;

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        }

        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The four corners on the screen in pixels from the top left: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        }

        Span<Vector3> world = stackalloc Vector3[4];
        GetWorldCorners(world);
        var cam = EventCamera;
        var screen = World.Screen;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = UiSpace.WorldToScreen(world[i], cam, screen);
        }
    }

    /// <summary>The axis-aligned bounds of the element on the screen, in pixels from the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>
    /// The axis-aligned bounds of the element in its canvas's units, measured from the canvas's bottom left corner
    /// (the reference layout's coordinates: 0..1080 across at the reference resolution).
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Canvas?.RootCanvas;
            Span<Vector3> world = stackalloc Vector3[4];
            GetWorldCorners(world);
            if (canvas == null)
            {
                return Bounds(world);
            }

            var canvasRt = canvas.RectTransform;
            var toCanvas = canvasRt.Transform.WorldToLocal;
            var min = canvasRt.LocalRect.Position;
            Span<Vector2> c = stackalloc Vector2[4];
            for (var i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(world[i], toCanvas);
                c[i] = new Vector2(p.X, p.Y) - min;
            }

            return Bounds(c);
        }
    }

    /// <summary>A point in this element's local units (relative to the pivot) on the screen, in pixels from the top left.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        LayoutNow();
        return UiSpace.WorldToScreen(Transform.TransformPoint(new Vector3(local, 0f)), EventCamera, World.Screen);
    }

    /// <summary>A world point on the screen in pixels from the top left, seen the way this element is seen.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => UiSpace.WorldToScreen(world, EventCamera, World.Screen);

    /// <summary>Where a screen point falls in this element's local units (relative to the pivot); false when the plane is out of view.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local) => ScreenPointToLocalPoint(screen, EventCamera, out local);

    /// <summary>As <see cref="ScreenPointToLocalPoint(Vector2, out Vector2)"/>, through the given camera (null: overlay).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPoint(screen, camera, out var world))
        {
            local = default;
            return false;
        }

        var p = Vector3.Transform(world, Transform.WorldToLocal);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Where a screen point falls on the plane of this rectangle, in world space.</summary>
    public bool ScreenPointToWorldPoint(Vector2 screen, out Vector3 world) => ScreenPointToWorldPoint(screen, EventCamera, out world);

    /// <summary>As <see cref="ScreenPointToWorldPoint(Vector2, out Vector3)"/>, through the given camera (null: overlay).</summary>
    public bool ScreenPointToWorldPoint(Vector2 screen, Camera? camera, out Vector3 world)
    {
        LayoutNow();
        var normal = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        return UiSpace.ScreenToPlane(screen, camera, World.Screen, Transform.Position, normal, out world);
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ContainsScreenPoint(screen, EventCamera);

    public bool ContainsScreenPoint(Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPoint(screen, camera, out var local) && LocalRect.Contains(local);

    /// <summary>Moves the pivot under a screen point, staying in the rectangle's plane (to place an element over a world object).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        if (ScreenPointToWorldPoint(screen, out var world))
        {
            Transform.Position = world;
            Adopt();
        }
    }

    /// <summary>Lays this element out against its parent now and returns the frame its children lay out against.</summary>
    internal LayoutFrame Layout(LayoutFrame parent)
    {
        if (_driven)
        {
            if (Transform.Version != _drivenVersion)
            {
                RestoreDriven();
            }

            return new LayoutFrame(_size, -_pivot * _size);
        }

        EnsureInitialized(parent);
        Adopt();
        _size = (parent.Size * (_anchorMax - _anchorMin)) + _sizeDelta;
        var anchorRef = AnchorReference(parent);
        _lastAnchorRef = anchorRef;
        var current = Transform.LocalPosition;
        var target = new Vector3(anchorRef + _anchoredPosition, current.Z);
        if (target != current)
        {
            Transform.LocalPosition = target;
        }

        _written = target;
        return new LayoutFrame(_size, -_pivot * _size);
    }

    /// <summary>The frame of the parent rectangle, laid out now up the chain (used outside the canvas walk).</summary>
    internal LayoutFrame ParentFrame()
    {
        var parent = Parent;
        return parent == null ? LayoutFrame.None : parent.LayoutNow();
    }

    internal LayoutFrame LayoutNow()
    {
        var own = SceneObject.GetComponent<Canvas>();
        if (own != null && own.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null)
        {
            own.EnsurePlaced();
        }

        return Layout(_driven ? LayoutFrame.None : ParentFrame());
    }

    /// <summary>True when someone moved the transform of a canvas-driven rectangle.</summary>
    internal bool PlacementDisturbed => _driven && Transform.Version != _drivenVersion;

    /// <summary>Lets a screen-space canvas own this rectangle: size in canvas units, placement in the world.</summary>
    internal void SetDriven(Vector2 size, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _driven = true;
        _initialized = true;
        _size = size;
        _sizeDelta = size;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _drivenPosition = position;
        _drivenRotation = rotation;
        _drivenScale = scale;
        RestoreDriven();
    }

    /// <summary>Hands the rectangle back to ordinary layout (a canvas that became world-space).</summary>
    internal void ReleaseDriven()
    {
        if (_driven)
        {
            _driven = false;
            _lastAnchorRef = Vector2.Zero;
            _written = Transform.LocalPosition;
            _anchoredPosition = new Vector2(_written.X, _written.Y);
        }
    }

    /// <summary>
    /// Puts a canvas-driven transform back where its canvas wants it in the world. Under a parent object the
    /// wanted world placement is turned into local values, so a screen-space canvas may sit anywhere in the hierarchy.
    /// </summary>
    private void RestoreDriven()
    {
        var t = Transform;
        var position = _drivenPosition;
        var rotation = _drivenRotation;
        var scale = _drivenScale;
        var parent = t.Parent;
        if (parent != null)
        {
            position = parent.InverseTransformPoint(position);
            rotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent.LossyScale;
            scale = new Vector3(Divide(scale.X, ps.X), Divide(scale.Y, ps.Y), Divide(scale.Z, ps.Z));
        }

        if (!Near(t.LocalPosition, position))
        {
            t.LocalPosition = position;
        }

        if (MathF.Abs(Quaternion.Dot(t.LocalRotation, rotation)) < 1f - 1e-6f)
        {
            t.LocalRotation = rotation;
        }

        if (!Near(t.LocalScale, scale))
        {
            t.LocalScale = scale;
        }

        _written = t.LocalPosition;
        _anchoredPosition = new Vector2(_written.X, _written.Y);
        _drivenVersion = t.Version;
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f * MathF.Max(1f, a.LengthSquared());

    private Vector2 AnchorReference(LayoutFrame parent)
    {
        var anchor = new Vector2(
            Mathf.LerpUnclamped(_anchorMin.X, _anchorMax.X, _pivot.X),
            Mathf.LerpUnclamped(_anchorMin.Y, _anchorMax.Y, _pivot.Y));
        return parent.Min + (parent.Size * anchor);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        EnsureInitialized();
        Adopt();
        field = value;
        if (!_driven)
        {
            LayoutNow();
        }
    }

    /// <summary>Takes over a local position someone wrote into the transform since the last layout.</summary>
    private void Adopt()
    {
        if (_driven)
        {
            return;
        }

        var local = Transform.LocalPosition;
        if (local != _written)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - _lastAnchorRef;
            _written = local;
        }
    }

    private void EnsureInitialized()
    {
        if (!_initialized)
        {
            EnsureInitialized(ParentFrame());
        }
    }

    private void EnsureInitialized(LayoutFrame parent)
    {
        if (_initialized)
        {
            return;
        }

        // An object that gains a RectTransform keeps where it is: its local position becomes the anchored position.
        _initialized = true;
        _lastAnchorRef = AnchorReference(parent);
        _written = Transform.LocalPosition;
        _anchoredPosition = new Vector2(_written.X, _written.Y) - _lastAnchorRef;
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    private static Rect Bounds(ReadOnlySpan<Vector3> c)
    {
        Span<Vector2> flat = [new(c[0].X, c[0].Y), new(c[1].X, c[1].Y), new(c[2].X, c[2].Y), new(c[3].X, c[3].Y)];
        return Bounds(flat);
    }
}
