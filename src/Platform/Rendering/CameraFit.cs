using System.Numerics;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Keeps a rectangle of the world wholly in view on every screen shape. The orthographic camera on the same object
/// is sized so that <see cref="View"/> fits the screen's safe area both ways, as large as it can, and moved so that
/// the rectangle sits in the middle of the safe area; the rest of the screen shows whatever lies around it. Checked
/// every frame after the game's updates, so a resized window or a new safe area is followed before the next draw.
/// </summary>
public sealed class CameraFit : Component
{
    private Rect _fittedView;
    private Rect _fittedArea;
    private Vector2 _fittedScreen;

    /// <summary>The rectangle to keep in view, in the camera's plane: x along its right, y along its up.</summary>
    public Rect View { get; set; } = new(-5f, -5f, 10f, 10f);

    /// <summary>Fits into the safe area (true) or into the whole screen.</summary>
    public bool UseSafeArea { get; set; } = true;

    /// <summary>Screen pixels per world unit of the last fit.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>How many pixels of the screen a world unit covers when <paramref name="view"/> fits into <paramref name="area"/> both ways.</summary>
    public static float FitScale(Vector2 view, Vector2 area) =>
        view.X <= 0f || view.Y <= 0f ? 1f : MathF.Max(1e-6f, MathF.Min(area.X / view.X, area.Y / view.Y));

    /// <summary>Sizes and places the camera for the current screen now (cheap when nothing changed).</summary>
    public void Apply()
    {
        var camera = SceneObject.GetComponent<Camera>();
        if (camera == null || !camera.Orthographic)
        {
            return;
        }

        var screen = World.Screen;
        var area = UseSafeArea ? screen.SafeArea : new Rect(0f, 0f, screen.Width, screen.Height);
        if (area.Width <= 0f || area.Height <= 0f)
        {
            area = new Rect(0f, 0f, screen.Width, screen.Height);
        }

        var view = View;
        if (PixelsPerUnit > 0f && view == _fittedView && area == _fittedArea && screen.Size == _fittedScreen)
        {
            return;
        }

        _fittedView = view;
        _fittedArea = area;
        _fittedScreen = screen.Size;
        var scale = FitScale(view.Size, area.Size);
        PixelsPerUnit = scale;
        camera.OrthographicSize = screen.Height / (2f * scale);

        // The safe area's centre (pixels from the bottom left) lies this far from the screen's centre; the camera
        // looks that far the other way from the view's centre so the view lands in the middle of the safe area.
        var offset = (area.Center - (screen.Size / 2f)) / scale;
        var centre = view.Center - offset;
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var position = Transform.Position;
        var moved = position
            + (right * (centre.X - Vector3.Dot(position, right)))
            + (up * (centre.Y - Vector3.Dot(position, up)));
        if (Vector3.DistanceSquared(moved, position) > 1e-10f)
        {
            Transform.Position = moved;
        }
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();
}
