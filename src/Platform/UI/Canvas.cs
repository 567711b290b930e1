using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>
/// The root of a tree of interface elements. A screen-space canvas sizes its own rectangle to the screen in
/// canvas units (screen size divided by <see cref="ScaleFactor"/>) and places its transform; elements below it
/// lay out in those units. Higher <see cref="SortingOrder"/> draws on top and receives the pointer first.
/// A canvas under another canvas only groups its elements, unless <see cref="OverrideSorting"/> gives it its own order.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<Graphic> _graphics = [];
    private readonly List<Selectable> _selectables = [];
    private int _builtStamp = -1;
    private int _sortingOrder;
    private bool _overrideSorting;
    private int _placedScreenW;
    private int _placedScreenH;
    private float _placedScale;
    private int _placedCameraVersion = int.MinValue;
    private bool _placed;
    private RectTransform? _rect;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The layout size the interface is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales by width, 1 by height, between them a logarithmic mix.</summary>
    public float Match { get; set; }

    /// <summary>Pixels per canvas unit under <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            CanvasRegistry.Touch(this);
        }
    }

    /// <summary>A nested canvas with this set is ordered by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            CanvasRegistry.Touch(this);
        }
    }

    /// <summary>The camera of a camera or world-space canvas (world space falls back to the main camera).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a camera canvas's plane in front of its camera.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>True for a canvas that draws its own list: a root canvas, or a nested one with <see cref="OverrideSorting"/>.</summary>
    public bool IsRootCanvas => ParentCanvas == null || OverrideSorting;

    /// <summary>The nearest canvas above this one, or null.</summary>
    public Canvas? ParentCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The canvas whose placement this one uses (itself for a top canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Pixels per canvas unit for screen-space canvases; 1 for world-space ones.</summary>
    public float ScaleFactor
    {
        get
        {
            var top = RootCanvas;
            if (top.RenderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            if (top.ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return top.ConstantScaleFactor;
            }

            var screen = World.Screen;
            if (top.ScaleMode == CanvasScaleMode.FitInSafeArea)
            {
                var safe = screen.SafeArea.Size;
                return CameraFit.FitScale(top.ReferenceResolution, safe.X > 0f && safe.Y > 0f ? safe : screen.Size);
            }

            return ComputeScaleFactor(screen.Width, screen.Height, top.ReferenceResolution, top.Match);
        }
    }

    /// <summary>The scaler's rule: exp(lerp(log(w / refW), log(h / refH), match)).</summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        var lw = MathF.Log(screenWidth / reference.X);
        var lh = MathF.Log(screenHeight / reference.Y);
        return MathF.Exp(Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(match)));
    }

    /// <summary>The canvas rectangle of this canvas.</summary>
    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Size of the top canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var top = RootCanvas;
            top.EnsurePlaced();
            return top.RectTransform.Size;
        }
    }

    /// <summary>The camera through which screen points map onto this canvas: null for an overlay canvas.</summary>
    public Camera? EventCamera
    {
        get
        {
            var top = RootCanvas;
            return top.RenderMode switch
            {
                CanvasRenderMode.ScreenSpaceOverlay => null,
                CanvasRenderMode.ScreenSpaceCamera => top.WorldCamera,
                _ => top.WorldCamera ?? Camera.Main,
            };
        }
    }

    /// <summary>
    /// The graphics this canvas draws, back to front, with group alpha and interactability resolved.
    /// Rebuilt at most once a frame (or after <see cref="MarkDirty"/>) into a kept list: no allocation.
    /// </summary>
    public IReadOnlyList<Graphic> Graphics
    {
        get
        {
            EnsureBuilt();
            return _graphics;
        }
    }

    /// <summary>Forces the next <see cref="Graphics"/> read to rebuild (after changing the hierarchy mid-frame).</summary>
    public void MarkDirty() => _builtStamp = -1;

    /// <summary>A point on the screen (pixels, top left) in this canvas's units, relative to its centre.</summary>
    public bool ScreenToCanvasPoint(Vector2 screen, out Vector2 canvasPoint)
    {
        var top = RootCanvas;
        top.EnsurePlaced();
        return top.RectTransform.ScreenPointToLocalPoint(screen, out canvasPoint);
    }

    /// <summary>A canvas point (units, relative to the centre) on the screen in pixels from the top left.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var top = RootCanvas;
        top.EnsurePlaced();
        var world = top.Transform.TransformPoint(new Vector3(canvasPoint, 0f));
        return UiSpace.WorldToScreen(world, top.EventCamera, World.Screen);
    }

    /// <summary>
    /// Where a world object seen through <paramref name="worldCamera"/> appears on this canvas (units, relative to
    /// its centre): the anchored position that puts a centre-anchored child of the canvas over it.
    /// </summary>
    public bool WorldToCanvasPoint(Vector3 worldPosition, Camera worldCamera, out Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(worldCamera);
        var screen = worldCamera.WorldToScreenPoint(worldPosition);
        if (screen.Z < 0f)
        {
            canvasPoint = default;
            return false;
        }

        return ScreenToCanvasPoint(new Vector2(screen.X, screen.Y), out canvasPoint);
    }

    /// <summary>
    /// Places the transform and sizes the rectangle of a screen-space canvas for the current screen and camera.
    /// Cheap when nothing changed; layout code calls it before reading rectangles.
    /// </summary>
    internal void EnsurePlaced()
    {
        if (!IsRootCanvasForPlacement)
        {
            return;
        }

        var screen = World.Screen;
        var rt = RectTransform;
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            rt.ReleaseDriven();
            _placed = false;
            return;
        }

        var scale = ScaleFactor;
        var cam = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        var camVersion = cam == null ? int.MinValue : cam.Transform.Version;
        if (_placed && screen.Width == _placedScreenW && screen.Height == _placedScreenH && scale == _placedScale
            && camVersion == _placedCameraVersion && !rt.PlacementDisturbed)
        {
            return;
        }

        _placed = true;
        _placedScreenW = screen.Width;
        _placedScreenH = screen.Height;
        _placedScale = scale;
        _placedCameraVersion = camVersion;
        var size = new Vector2(screen.Width / scale, screen.Height / scale);
        if (cam == null)
        {
            rt.SetDriven(size, new Vector3(screen.Width / 2f, screen.Height / 2f, 0f), Quaternion.Identity, new Vector3(scale, scale, 1f));
            return;
        }

        var forward = Vector3.Transform(-Vector3.UnitZ, cam.Transform.Rotation);
        var viewHeight = cam.Orthographic
            ? cam.OrthographicSize * 2f
            : 2f * PlaneDistance * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f);
        var unit = viewHeight / screen.Height * scale;
        rt.SetDriven(size, cam.Transform.Position + (forward * PlaneDistance), cam.Transform.Rotation, new Vector3(unit, unit, unit));
    }

    private bool IsRootCanvasForPlacement => ParentCanvas == null;

    private void EnsureBuilt()
    {
        var registry = World.GetSystem<CanvasRegistry>();
        if (_builtStamp == registry.Stamp)
        {
            return;
        }

        _builtStamp = registry.Stamp;
        _graphics.Clear();
        _selectables.Clear();
        RootCanvas.EnsurePlaced();
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var state = GroupState.Initial;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            state = GroupState.ApplyAncestor(t.SceneObject, state);
        }

        Collect(SceneObject, RectTransform.ParentFrame(), state, isSelf: true);
    }

    private void Collect(SceneObject obj, LayoutFrame parent, GroupState state, bool isSelf)
    {
        var components = obj.Components;
        RectTransform? rt = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                state = state.With(g);
            }
            else if (c is RectTransform r)
            {
                rt = r;
            }
            else if (!isSelf && c is Canvas nested && nested.IsActiveAndEnabled && nested.OverrideSorting)
            {
                return;
            }
        }

        var frame = parent;
        if (rt != null)
        {
            frame = rt.Layout(parent);
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is Graphic graphic)
            {
                graphic.GroupAlpha = state.Alpha;
                graphic.BlocksRaycastsInGroup = state.BlocksRaycasts;
                graphic.DrawIndex = _graphics.Count;
                graphic.OwnerCanvas = this;
                _graphics.Add(graphic);
            }
            else if (c is Selectable selectable)
            {
                selectable.GroupsAllowInteraction = state.Interactable;
                _selectables.Add(selectable);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && !child.IsDestroyed && !child.Hidden)
            {
                Collect(child, frame, state, isSelf: false);
            }
        }
    }

    protected internal override void Awake() => EnsurePlaced();

    protected internal override void OnEnable()
    {
        World.GetSystem<CanvasRegistry>().Add(this);
        World.GetSystem<EventSystem>();
    }

    protected internal override void OnDisable() => World.GetSystem<CanvasRegistry>().Remove(this);
}
