namespace Mergefall.Platform.UI;

/// <summary>Style of a stretch of text.</summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
