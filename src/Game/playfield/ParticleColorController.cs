using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>Recolours a group of particle systems at once.</summary>
public class ParticleColorController : Component
{
    /// <summary>The particle systems to recolour.</summary>
    public List<ParticleSystem> particleSystems = [];

    /// <summary>Sets the start colour of every listed particle system.</summary>
    public void ChangeColor(float r, float g, float b, float a)
    {
        var color = new Color(r, g, b, a);
        foreach (var system in particleSystems)
        {
            system.StartColor = color;
        }
    }
}
