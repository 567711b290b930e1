using Mergefall.Game.Playfield;
using Mergefall.Game.Scenes;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Game;

/// <summary>
/// The game's one entry point for hosts and tests: registers its layers, templates and scenes into a world.
/// The host then loads scene 0.
/// </summary>
public sealed class GameSetup : IGameSetup
{
    public int FirstScene => StartupScene.BuildIndex;

    /// <summary>
    /// Points the world at the data folder the host was given, empties the event hub (a host may run the game
    /// more than once in one process, and handlers of a finished run would still answer), then registers the game.
    /// </summary>
    public void Register(World world, LaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        Core.ActionManager.ClearActionManagerData();
        if (!string.IsNullOrEmpty(settings.DataDirectory))
        {
            world.GetSystem<DataFolder>().FolderPath = settings.DataDirectory;
        }

        Register(world);
    }

    /// <summary>Registers the game's layers, templates and scenes; call once, before any scene loads.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        VexlonCore.ResetRun();

        // About the most tweens of these kinds out at once in busy play (moves, scales, punches, coin paths).
        world.Tweens.Reserve(vector3s: 128, punches: 16, paths: 32);
        PlayfieldLayers.Register(world);
        PlayfieldTemplates.Register(world);
        BallTemplate.Register(world.Templates);
        CubeTemplates.Register(world.Templates);
        FeedbackTemplates.Register(world.Templates);
        Particles.Register(world.Templates);
        LevelTemplates.Register(world.Templates);
        SoundSet.Register(world);
        world.Scenes.Register(StartupScene.BuildIndex, StartupScene.Name, StartupScene.Build);
        world.Scenes.Register(MainScene.BuildIndex, MainScene.Name, MainScene.Build);
    }
}
