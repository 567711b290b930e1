using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>Marks the slider rows of the settings panel.</summary>
public class VexlonSlider : Component
{
}
