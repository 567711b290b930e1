using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Ext;

/// <summary>Placement of world objects on interface canvases.</summary>
public static class PlacementExt
{
    /// <summary>
    /// Moves a world object onto the canvas: where <paramref name="currentCamera"/> shows it, on the plane of
    /// <paramref name="canvasTransform"/> as <paramref name="uıCamera"/> sees it. The object becomes a child of the
    /// canvas rectangle on the "UI" layer (its children keep theirs), with the given local scale. Returns the point.
    /// </summary>
    public static Vector3 Set3DObjectToUI(Transform objectTR, Camera? uıCamera, RectTransform canvasTransform, Vector3 scale, Camera currentCamera)
    {
        ArgumentNullException.ThrowIfNull(objectTR);
        ArgumentNullException.ThrowIfNull(canvasTransform);
        ArgumentNullException.ThrowIfNull(currentCamera);
        var point = CanvasPoint(currentCamera.WorldToScreenPoint(objectTR.Position), uıCamera, canvasTransform);
        objectTR.SetParent(canvasTransform.Transform);
        objectTR.SceneObject.LayerName = "UI";
        objectTR.Position = point;
        objectTR.LocalScale = scale;
        return point;
    }

    /// <summary>The canvas point of a world position seen by the main camera; moves nothing and ignores <paramref name="scale"/>.</summary>
    public static Vector3 Calculate3DObjectToUIPos(Vector3 objectPos, Camera? uıCamera, RectTransform canvasTransform, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(canvasTransform);
        _ = scale;
        var main = Camera.Main ?? throw new InvalidOperationException("There is no main camera.");
        return CanvasPoint(main.WorldToScreenPoint(objectPos), uıCamera, canvasTransform);
    }

    // The screen point on the plane of the rectangle; zero when that plane is out of the camera's view.
    private static Vector3 CanvasPoint(Vector3 screen, Camera? uıCamera, RectTransform canvasTransform) =>
        canvasTransform.ScreenPointToWorldPoint(new Vector2(screen.X, screen.Y), uıCamera, out var world) ? world : Vector3.Zero;
}
