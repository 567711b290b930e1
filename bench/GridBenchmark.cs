/*
 * Builds a playfield by hand in a headless host, puts a brick in each slot, and prints how long
 * frames take and how many bytes they allocate. Run does the setup, then calls Report twice on the
 * same world: once without input, once with a callback that moves the pointer before each frame.
 * The scene must be built and stepped before the slots are read, and the bricks placed before
 * either measurement. ActionManager's hooks are static, so Run clears them at both ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.Templates;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Storage;

namespace Mergefall.Bench;

/// <summary>
/// Frame cost and allocations of a full brick grid: every slot holds a brick (slot activity, the floor-border
/// checks, the pointer ray each frame), first with the pointer idle, then with a brick dragged back and forth.
/// Options: [grid width] [grid height] [frames].
/// </summary>
public sealed class GridBenchmark : IBenchmark
{
    public string Name => "grid";

    public void Run(string[] args)
    {
        var width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 14;
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3000;
        ActionManager.ClearActionManagerData();
        using var host = new HeadlessHost();
        var world = host.World;
        // A fresh GUID gives each run its own data folder, so saved progress from one run can't
        // change the next.
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-" + Guid.NewGuid().ToString("N"));
        world.GetSystem<DataFolder>().FolderPath = folder;
        PrefManager.SetLevel(2);
        PlayfieldTemplates.Register(world);
        var record = new GameData([]);
        // Set after the clear at the top of Run; the lambda hands out the same record on each
        // call.
        ActionManager.GameData = () => record;

        world.BeginBuild();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, 20f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 13f;
        new SceneObject("PoolManager").AddComponent<PoolManager>().pools.AddRange(PlayfieldTemplates.CreatePools(world));
        var levelObject = new SceneObject("Level");
        var level = levelObject.AddComponent<LevelController>();
        level.gridParent = new SceneObject("GridParent", levelObject.Transform);
        level.FloorBorder = new SceneObject("FloorBorder", levelObject.Transform);
        level.FloorBorder.Transform.Position = new Vector3(0f, -30f, 0f);
        level.gridWidth = width;
        level.gridHeight = height;
        level.edgePadding = 0.5f;
        level.spacing = 0.2f;
        var grid = new SceneObject("GridCreator").AddComponent<GridCreator>();
        var drag = new SceneObject("DragDropController").AddComponent<DragDropController>();
        drag.cam1 = camera;
        PlayfieldTemplates.BuildDragSurface(drag.Transform, Vector3.Zero);
        new SceneObject("BrickManager").AddComponent<BrickManager>();
        new SceneObject("MergeController").AddComponent<MergeController>();
        world.EndBuild();

        // The slots are read only after these frames and the start event; the loop below relies on
        // the list being filled.
        host.StepFrame();
        host.AdvanceGameSeconds(0.2f);
        GameManager.Instance.GameStart?.Invoke();
        for (var i = 0; i < grid.slots.Count; i++)
        {
            var brick = ActionManager.GetItemFromPool!(PoolType.Brick, Vector3.Zero, null)!.GetComponent<Brick>()!;
            brick.FloorBorder = level.FloorBorder;
            // Levels cycle through 1 to 7: slot 0 gets 1, slot 6 gets 7 and slot 7 gets 1 again.
            brick.SetLevel(1 + (i % 7));
            grid.slots[i].SetBrick(brick);
        }

        host.StepFrames(60);
        Report("idle", host, frames, null);

        // The drag runs between the last slot and the first, in screen coordinates, because the
        // host's pointer calls take those.
        var from = Screen(camera, grid.slots[^1].Transform.Position);
        var to = Screen(camera, grid.slots[0].Transform.Position);
        host.PointerDown(from);
        host.StepFrame();
        var frame = 0;
        Report("dragging", host, frames, () =>
        {
            // The sine is mapped from -1..1 to 0..1, so the pointer starts halfway and makes a
            // full round trip in about 126 frames (2π / 0.05). The counter also advances during
            // Report's warm-up.
            var t = (MathF.Sin(frame++ * 0.05f) + 1f) * 0.5f;
            host.PointerMove(Vector2.Lerp(from, to, t));
        });
        host.PointerUp(from);
        host.StepFrame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"grid: {width} x {height}, {grid.slots.Count} slots, every one holding a brick"));
        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void Report(string phase, HeadlessHost host, int frames, Action? beforeFrame)
    {
        // 200 unrecorded frames, with the same input as the measured ones, keep first-use costs
        // out of the figures.
        for (var i = 0; i < 200; i++)
        {
            beforeFrame?.Invoke();
            host.StepFrame();
        }

        // Allocated before the byte counter is read, so the array isn't charged to the frames.
        // Average throws on an empty array, so frames must be at least 1.
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // Runs before the timestamp: its time is left out, but anything it allocates is still
            // in the byte count.
            beforeFrame?.Invoke();
            var start = Stopwatch.GetTimestamp();
            host.StepFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var mean = times.Average();
        // Relies on the sort above; with 3000 frames this is index 2970, leaving 29 slower frames.
        var p99 = times[(int)(frames * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"grid {phase}: {mean:F3} ms mean, {p99:F3} ms p99 per frame, {bytes / (double)frames:F1} bytes per frame"));
    }
}
