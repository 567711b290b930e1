using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>One effect object of the particle pool and its type.</summary>
public class ParticlePool
{
    /// <summary>The effect object.</summary>
    public SceneObject? particle;

    /// <summary>The effect's type.</summary>
    public ParticleType particleType;

    /// <summary>The scheduled return of this effect, made once so handing the effect out again allocates nothing.</summary>
    internal Action? returnCall;
}
