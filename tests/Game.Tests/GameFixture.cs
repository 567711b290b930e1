using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests;

/// <summary>A headless world with its own empty data folder and an empty hub; the folder is removed afterwards.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "mergefall-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost();
        World.GetSystem<DataFolder>().FolderPath = DataPath;
        ActionManager.ClearActionManagerData();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    /// <summary>What the analytics SDKs were given, once <see cref="RunStartUp"/> put fakes in place.</summary>
    public Platform.Sdk.Fakes.MemoryAnalyticsSink? Analytics { get; private set; }

    /// <summary>Registers the game's scenes and loads the start-up scene, as the app does at launch.</summary>
    public void LoadStartUpScene()
    {
        GameSetup.Register(World);
        World.Scenes.LoadSceneNow(0);
    }

    /// <summary>Launches the game online and steps <paramref name="frames"/> frames into the game scene.</summary>
    public void EnterGameScene(int frames = 3)
    {
        LoadStartUpScene();
        RunStartUp();
        Host.StepFrames(frames);
    }

    /// <summary>Runs the loaded start-up scene online, with fake SDKs, until the game scene is built (it starts in the next frame).</summary>
    public void RunStartUp()
    {
        Analytics = OnlineServices.Connect(World);
        OnlineServices.RunStartUp(Host);
    }

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        Host.Dispose();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }
}
