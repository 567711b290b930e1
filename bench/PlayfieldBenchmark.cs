using System.Diagnostics;
using System.Globalization;
using Mergefall.Game;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Bench;

/// <summary>
/// The real game scene, headless, at 60 frames a game second, with 10, 100 and 1,000 balls added through the
/// ball manager's spawn path over a filled grid: game seconds played per wall-clock second, and the bytes
/// allocated per frame once warm. Before the first measure, unmeasured rounds of the same play run until the
/// runtime has stopped compiling (its optimising tier replaces the quick first code of hot methods in the
/// background, which takes longer than one round's wall time), so the measured frames run the code a long
/// headless run spends its time in. Options: [ball counts, comma separated] [game seconds measured].
/// </summary>
public sealed class PlayfieldBenchmark : IBenchmark
{
    private const float WarmupSeconds = 20f;

    public string Name => "playfield";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var counts = args.Length > 0 ? Array.ConvertAll(args[0].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture)) : [10, 100, 1000];
        var seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 30f;
        Settle(counts[0], seconds);
        foreach (var balls in counts)
        {
            Measure(balls, seconds, breaks: true);
            Measure(balls, seconds, breaks: false);
        }
    }

    // Rounds of play, not reported, until a round and a short pause after it compiled at most a few methods (each
    // new world still makes a handful), or ten seconds have passed.
    private static void Settle(int balls, float seconds)
    {
        var watch = Stopwatch.StartNew();
        long before;
        var rounds = 0;
        do
        {
            before = System.Runtime.JitInfo.GetCompiledMethodCount();
            Measure(balls, seconds, breaks: true, report: false);
            Thread.Sleep(300);
            rounds++;
        }
        while (System.Runtime.JitInfo.GetCompiledMethodCount() - before > 10 && watch.Elapsed < TimeSpan.FromSeconds(10));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playfield: warmed up in {rounds} unmeasured rounds, {watch.Elapsed.TotalSeconds:0.0} s"));
    }

    private static void Measure(int balls, float seconds, bool breaks, bool report = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-playfield-" + Guid.NewGuid().ToString("N"));
        ActionManager.ClearActionManagerData();
        using (var host = new HeadlessHost())
        {
            var world = host.World;
            world.GetSystem<DataFolder>().FolderPath = folder;
            GameSetup.Register(world);
            world.Scenes.LoadSceneNow(0);
            BenchServices.RunStartUp(host);
            host.AdvanceGameSeconds(0.5f);
            PlayfieldScene.FillGrid(world);
            var manager = PlayfieldScene.StartWithBalls(world, balls, host.StepFrame);
            host.AdvanceGameSeconds(WarmupSeconds);
            var column = world.FindFirst<DownCubesManager>()!;
            if (!breaks)
            {
                // Cubes too strong to break: what play costs between breaks (a break makes its broken cube and
                // its five coins anew, and they are destroyed after their flight).
                foreach (var cube in column.downCubes)
                {
                    cube.Level = 1_000_000_000;
                }
            }

            var broken = 0;
            ActionManager.DownCubeBreak += _ => broken++;
            var frames = (int)(seconds * 60f);
            var startTime = world.Clock.Time;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var gcs = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                host.StepFrame();
            }

            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var played = world.Clock.Time - startTime;
            var slow = played < seconds * 0.99f ? " (the loop dropped time: more physics than 5 steps a frame)" : "";
            if (report)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"playfield: {manager.ballList.Count} balls, {(breaks ? broken + " breaks" : "no breaks")}: {played / watch.Elapsed.TotalSeconds:0.0} game s per wall s, " +
                    $"{watch.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {(double)allocated / frames:0.#} bytes/frame, " +
                    $"{GC.CollectionCount(0) - gcs} gen-0 collections over {frames} frames{slow}"));
            }
        }

        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
