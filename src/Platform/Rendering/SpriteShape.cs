namespace Mergefall.Platform.Rendering;

/// <summary>The procedural shapes a <see cref="SpriteRenderer"/> draws when it names no sprite image.</summary>
public enum SpriteShape
{
    Square,
    Circle,

    /// <summary>A rectangle with rounded corners; <see cref="SpriteRenderer.CornerRadius"/> sets the rounding.</summary>
    RoundedRect,
    Triangle,
    Star,

    /// <summary>A thin ring (circle outline).</summary>
    Ring,

    /// <summary>A gold coin: a disc with a darker rim.</summary>
    Coin,
    Key,
    Chest,
    Plus,
    Heart,
    Diamond,
    Arrow,
}
