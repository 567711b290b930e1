namespace Mergefall.Platform.UI;

/// <summary>How a screen-space canvas turns reference units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scales the reference resolution to the screen by width, height or a mix (<see cref="Canvas.Match"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// Scales the reference resolution as large as it fits, both ways, into the screen's safe area: a rectangle of
    /// the reference size centred in the safe area is always wholly on screen, and the canvas covers at least that.
    /// </summary>
    FitInSafeArea,
}
