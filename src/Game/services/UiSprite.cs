using Mergefall.Platform;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>A drawn sprite of the interface: a procedural shape in a colour, put on an image.</summary>
public struct UiSprite
{
    public Shape shape;

    public Color color;

    public UiSprite(Shape shape, Color color)
    {
        this.shape = shape;
        this.color = color;
    }

    /// <summary>Gives the image this sprite's shape and colour; nothing for no image.</summary>
    public readonly void ApplyTo(Image? image)
    {
        if (image != null)
        {
            image.Shape = shape;
            image.Color = color;
        }
    }
}
