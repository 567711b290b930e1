namespace Mergefall.Platform.UI;

/// <summary>Measures a single line of text; the host supplies one backed by its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> (no line breaks) at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}

/// <summary>A font-free estimate for headless runs: every character is 0.55 of the size wide (bold 0.6).</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
        text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? 0.6f : 0.55f);
}
