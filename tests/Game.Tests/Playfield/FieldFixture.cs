using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests.Playfield;

/// <summary>
/// A world with the game's registration (layers, templates) on its own data folder and an empty hub, and
/// builders for the pieces of the play field a test needs: pools of the real templates, the saved record,
/// a floor, a ball manager, a cube column, a pipe. Removes the folder and resets the remote values afterwards.
/// </summary>
internal sealed class FieldFixture : IDisposable
{
    public FieldFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "mergefall-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost();
        World.GetSystem<DataFolder>().FolderPath = DataPath;
        ActionManager.ClearActionManagerData();
        VexRemoteConfig.Instance.variables.Clear();
        GameSetup.Register(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public PoolManager? Pools { get; private set; }

    public GameDataController? Data { get; private set; }

    public SceneObject? FloorBorder { get; private set; }

    /// <summary>Builds with wake-up deferred, as a scene load does: every field is set before Awake.</summary>
    public T Build<T>(Func<T> build)
    {
        World.BeginBuild();
        try
        {
            return build();
        }
        finally
        {
            World.EndBuild();
        }
    }

    /// <summary>A pool manager holding pools of the named types with the game's templates.</summary>
    public PoolManager AddPools(params PoolType[] types) => Build(() =>
    {
        Pools = new SceneObject("PoolManager").AddComponent<PoolManager>();
        foreach (var type in types)
        {
            var template = World.Templates.Get(TemplateOf(type));
            Pools.pools.Add(new Pool { type = type, prefab = template, size = 2 });
        }

        return Pools;
    });

    /// <summary>The saved record's owner; <paramref name="brokenCubes"/> stands for a save with that many broken cubes.</summary>
    public GameDataController AddGameData(int brokenCubes = 0)
    {
        Data = Build(() =>
        {
            var c = new SceneObject("GameDataController").AddComponent<GameDataController>();
            c.dataManager = new DataManager();
            return c;
        });
        Data.gameData.DownBreakedCubeNumber = brokenCubes;
        return Data;
    }

    /// <summary>A floor whose top is at <paramref name="top"/> and its border where a resting ball's centre is.</summary>
    public SceneObject AddFloor(float top = 0f) => Build(() =>
    {
        var floor = new SceneObject("Floor");
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40f, 3f);
        box.Offset = new Vector2(0f, top - 1.5f);
        FloorBorder = new SceneObject("FloorBorder", floor.Transform);
        FloorBorder.Transform.Position = new Vector3(0f, top + BallTemplate.Radius, 0f);
        return floor;
    });

    /// <summary>A ball from the pool, placed and set up like a spawned ball of the given start level.</summary>
    public Ball SpawnBall(Vector3 at, int startLevel = 1)
    {
        ActionManager.GetBallStartLevel ??= () => startLevel;
        var ball = ActionManager.GetItemFromPool!(PoolType.Ball, at, null)!.GetComponent<Ball>()!;
        ball.FloorBorder = FloorBorder;
        ball.LeftBorder = Marker("LeftBorder", new Vector3(-6f, FloorBorder?.Transform.Position.Y ?? 0f, 0f));
        ball.PipeUpBorder = Marker("PipeUpBorder", new Vector3(-6f, 8f, 0f));
        ball.FreeFallBorder = Marker("FreeFallBorder", new Vector3(3f, 8f, 0f));
        ball.Init(startLevel);
        return ball;
    }

    public SceneObject Marker(string name, Vector3 at)
    {
        var m = new SceneObject(name);
        m.Transform.Position = at;
        return m;
    }

    /// <summary>Money, held by the preference store.</summary>
    public int Money => PrefManager.GetMoney();

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        VexRemoteConfig.Instance.variables.Clear();
        Host.Dispose();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }

    private static string TemplateOf(PoolType type) => type switch
    {
        PoolType.Ball => BallTemplate.Name,
        PoolType.DownCube => CubeTemplates.DownCube,
        PoolType.BreakedDownCube => CubeTemplates.BreakedDownCube,
        PoolType.FireDown => CubeTemplates.FireDown,
        PoolType.Chest => CubeTemplates.Chest,
        PoolType.Key => CubeTemplates.Key,
        PoolType.SpecialBall => CubeTemplates.SpecialBall,
        PoolType.GhostText => FeedbackTemplates.GhostText,
        _ => type.ToString(),
    };
}
