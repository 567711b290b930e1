namespace Mergefall.Platform.UI;

/// <summary>How a canvas is placed.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; its world space is screen pixels with the origin at the bottom left, y up.</summary>
    ScreenSpaceOverlay,

    /// <summary>Fills the view of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/> in front of it.</summary>
    ScreenSpaceCamera,

    /// <summary>Placed by its own transform; its size is its rectangle's size delta.</summary>
    WorldSpace,
}
