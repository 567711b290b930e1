namespace Mergefall.Platform.Rendering;

/// <summary>Records the enabled trails after LateUpdate, when positions are final for the frame, by game time.</summary>
public sealed class TrailSimulation : IWorldSystem
{
    private World? _world;
    private RenderRegistry? _registry;

    void IWorldSystem.Attach(World world)
    {
        _world = world;
        _registry = world.GetSystem<RenderRegistry>();
    }

    void IWorldSystem.OnLateUpdate()
    {
        if (_world == null || _registry == null)
        {
            return;
        }

        var dt = _world.Clock.DeltaTime;
        var trails = _registry.TrailRenderers;
        for (var i = 0; i < trails.Length; i++)
        {
            trails[i].Record(dt);
        }
    }
}
