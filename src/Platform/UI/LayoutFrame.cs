using System.Numerics;

namespace Mergefall.Platform.UI;

/// <summary>A parent rectangle as its children lay out against it: its size and its minimum corner relative to its pivot.</summary>
internal readonly record struct LayoutFrame(Vector2 Size, Vector2 Min)
{
    /// <summary>No parent rectangle: anchors collapse onto the parent's origin.</summary>
    public static LayoutFrame None => default;
}
