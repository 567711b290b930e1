using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Steps every enabled particle system after the components' Update, by the game delta (so a time scale of 0
/// freezes them) or by the real delta for systems that ask for it. Draws from the world's random source.
/// </summary>
public sealed class ParticleSimulation : IWorldSystem
{
    private World? _world;
    private RenderRegistry? _registry;

    /// <summary>The acceleration a gravity modifier of 1 gives, in world units a second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    void IWorldSystem.Attach(World world)
    {
        _world = world;
        _registry = world.GetSystem<RenderRegistry>();
    }

    void IWorldSystem.OnUpdate(float dt)
    {
        if (_world == null || _registry == null)
        {
            return;
        }

        var unscaled = _world.Clock.UnscaledDeltaTime;
        var rng = _world.Random;
        var systems = _registry.ParticleSystems;
        for (var i = 0; i < systems.Length; i++)
        {
            var ps = systems[i];
            ps.Simulate(ps.UseUnscaledTime ? unscaled : dt, rng, Gravity);
        }
    }
}
