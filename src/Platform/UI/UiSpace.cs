using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.UI;

/// <summary>
/// Conversions between world points and screen pixels for interface elements. With no camera (an overlay canvas)
/// world space is screen pixels with the origin at the bottom left and y up.
/// </summary>
internal static class UiSpace
{
    public static Vector2 WorldToScreen(Vector3 world, Camera? camera, ScreenInfo screen)
    {
        if (camera == null)
        {
            return new Vector2(world.X, screen.Height - world.Y);
        }

        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where the line through a screen point meets the plane through <paramref name="planePoint"/>.</summary>
    public static bool ScreenToPlane(Vector2 screenPoint, Camera? camera, ScreenInfo screen, Vector3 planePoint, Vector3 planeNormal, out Vector3 world)
    {
        Vector3 origin;
        Vector3 direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint.X, screen.Height - screenPoint.Y, 0f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
        }

        var denom = Vector3.Dot(direction, planeNormal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            world = default;
            return false;
        }

        var t = Vector3.Dot(planePoint - origin, planeNormal) / denom;
        world = origin + (direction * t);

        // An overlay has no eye: the whole line counts. A camera sees only what lies in front of it.
        return camera == null || t >= 0f;
    }
}
