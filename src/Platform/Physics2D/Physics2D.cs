using System.Numerics;

namespace Mergefall.Platform.Physics2D;

/// <summary>Game code's door to the 2D physics of the current world.</summary>
public static class Physics2D
{
    private static Physics2DWorld System =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<Physics2DWorld>();

    /// <summary>World gravity (default (0, -9.81)).</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Keeps two layers from touching (or lets them again); symmetric, triggers included.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The nearest collider the ray meets (triggers included); false-like when none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.Raycast(origin, direction, distance, layerMask);

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => System.OverlapPoint(point, layerMask);
}
