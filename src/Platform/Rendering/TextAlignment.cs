namespace Mergefall.Platform.Rendering;

/// <summary>Where text lines sit against the object's position, left to right.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Where the block of lines sits against the object's position, top to bottom.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
