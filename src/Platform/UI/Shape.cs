namespace Mergefall.Platform.UI;

/// <summary>What an image draws when it has no sprite.</summary>
public enum Shape
{
    Rect,
    RoundedRect,
    Circle,
    Coin,
    Key,
    Chest,
    Play,
    Gear,
    Plus,
    AdIcon,
    Lock,

    /// <summary>A shaded ball.</summary>
    Ball,

    /// <summary>A hexagonal brick with a bevelled face.</summary>
    Brick,

    /// <summary>Two chevrons pointing up: a level gained.</summary>
    Level,

    /// <summary>A pill with the letters MAX cut out.</summary>
    Max,

    /// <summary>A stopwatch.</summary>
    Timer,

    /// <summary>A five-pointed star.</summary>
    Star,

    /// <summary>A loudspeaker with two sound waves.</summary>
    Speaker,

    /// <summary>Two joined eighth notes.</summary>
    MusicNote,

    /// <summary>A phone shaking.</summary>
    Vibrate,

    /// <summary>A bell.</summary>
    Bell,
}
