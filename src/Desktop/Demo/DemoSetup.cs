using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Desktop.Demo;

/// <summary>The host's own small scene, shown until the game registers its scenes.</summary>
internal sealed class DemoSetup : IGameSetup
{
    public const string SceneName = "Demo";

    public void Register(World world, LaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(0, SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, 20);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
    }
}
