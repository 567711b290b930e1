namespace Mergefall.Platform.Rendering;

/// <summary>Scene-wide drawing settings of a world: the ambient light added to every lit surface.</summary>
public sealed class RenderSettings : IWorldSystem
{
    /// <summary>The light every lit surface gets regardless of direction.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The current world's settings.</summary>
    public static RenderSettings Current =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<RenderSettings>();
}
