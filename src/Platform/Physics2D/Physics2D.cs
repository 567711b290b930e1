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
}
