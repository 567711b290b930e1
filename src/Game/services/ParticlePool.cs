using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>One effect object of the particle pool and its type.</summary>
public class ParticlePool
{
    /// <summary>The effect object.</summary>
    public SceneObject? particle;

    /// <summary>The effect's type.</summary>
    public ParticleType particleType;
}
