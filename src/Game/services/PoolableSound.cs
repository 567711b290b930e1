using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>The component on every pooled sound source; the audio hub entries hand it out.</summary>
public class PoolableSound : Component
{
}
