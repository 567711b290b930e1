namespace Mergefall.Platform.UI;

/// <summary>A stretch of a label's visible text with one style: characters [Start, Start + Length) of its plain text.</summary>
public readonly record struct TextRun(int Start, int Length, FontStyle Style, bool HasColor, Color Color)
{
    public int End => Start + Length;

    /// <summary>The run's colour, or <paramref name="fallback"/> (the label's) when the markup gave none.</summary>
    public Color ColorOr(Color fallback) => HasColor ? Color : fallback;
}

/// <summary>One laid-out line of a label: characters [Start, Start + Length) of its plain text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width)
{
    public int End => Start + Length;
}
