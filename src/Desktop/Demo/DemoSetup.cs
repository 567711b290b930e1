using Mergefall.Platform;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Demo;

/// <summary>The host's own small scene, shown until the game registers its scenes.</summary>
internal sealed class DemoSetup : IGameSetup
{
    public const string SceneName = "Demo";

    public void Register(World world, LaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(0, SceneName, DemoScene.Build);
    }
}
