using Mergefall.Game.Core;
using Mergefall.Platform;

namespace Mergefall.Game.Scenes;

/// <summary>Scene 0, the start-up scene. For now it goes straight on to the game scene at the end of its first frame.</summary>
public static class StartupScene
{
    public const int BuildIndex = 0;

    public const string Name = "Startup";

    public static void Build(Platform.Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = World.Current ?? throw new InvalidOperationException("No world is current.");
        world.Scenes.LoadScene(GameManager.GameSceneName);
    }
}
