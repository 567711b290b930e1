using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Rendering;

/// <summary>Measures label text with the window's font, so best fit and wrapping match what is drawn.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontAtlas _font;

    public FontTextMeasurer(FontAtlas font) => _font = font;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => _font.MeasureLine(text, fontSize);
}
