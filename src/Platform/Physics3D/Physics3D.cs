using System.Numerics;
using Mergefall.Platform.Rendering;

namespace Mergefall.Platform.Physics3D;

/// <summary>Game code's door to the rays and gravity of the current world's 3D colliders.</summary>
public static class Physics3D
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static Physics3DWorld System =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<Physics3DWorld>();

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>The nearest enabled collider the ray meets on the masked layers, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Every collider the ray meets, nearest first (a new array; see the list overload to reuse one).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>Every collider the ray meets, nearest first, into <paramref name="results"/>.</summary>
    public static void RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.RaycastAll(ray, results, maxDistance, layerMask);

    /// <summary>The nearest collider under a screen point (pixels from the top left) seen through <paramref name="camera"/>.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return System.Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
    }
}
