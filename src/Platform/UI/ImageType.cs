namespace Mergefall.Platform.UI;

/// <summary>Whether an image is drawn whole or partly filled.</summary>
public enum ImageType
{
    Simple,
    Filled,
}
