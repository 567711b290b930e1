using System.Diagnostics;
using System.Globalization;
using Mergefall.Game;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Storage;

namespace Mergefall.Bench;

/// <summary>
/// What the preference store's end-of-frame write costs. Three measures, with the data folder on the system's
/// temporary folder: frames with no change (the store loaded, beside a world without one), frames that each
/// change one value (one atomic write a frame), and the real game scene in steady play with the bot's money
/// coming in (the share of frames that write, and the frame time of writing and quiet frames).
/// Options: [frames] [balls] [game seconds].
/// </summary>
public sealed class StoresBenchmark : IBenchmark
{
    public string Name => "stores";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var balls = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var seconds = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 60f;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-stores-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each measured twice, alternating, and the better kept, so the first world's warm-up does not count.
            var floor = Frames(null, frames, change: false, out var floorBytes, out _);
            var quiet = Frames(folder, frames, change: false, out var quietBytes, out var quietWrites);
            floor = Math.Min(floor, Frames(null, frames, change: false, out _, out _));
            quiet = Math.Min(quiet, Frames(folder, frames, change: false, out _, out _));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stores: no change, {frames} frames: {quiet * 1e6:0.00} us/frame with the store loaded, {floor * 1e6:0.00} us/frame without; " +
                $"{quietBytes:0.##} bytes/frame ({floorBytes:0.##} without), {quietWrites} writes"));
            var busy = Frames(folder, frames / 10, change: true, out var busyBytes, out var busyWrites);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stores: one change a frame, {frames / 10} frames: {busy * 1e3:0.000} ms/frame, {busyBytes:0} bytes/frame, {busyWrites} writes"));
            Play(Path.Combine(folder, "play"), balls, seconds);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    // Mean seconds per frame of a bare world; with a folder, its preference store is loaded first.
    private static double Frames(string? folder, int frames, bool change, out double bytesPerFrame, out int writes)
    {
        using var host = new HeadlessHost();
        PreferenceStore? store = null;
        if (folder != null)
        {
            var data = host.World.GetSystem<DataFolder>();
            data.FolderPath = folder;
            store = data.Preferences;
            store.SetInt("Money", 1);
        }

        host.StepFrames(300);
        var writesBefore = store?.WriteCount ?? 0;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            if (change)
            {
                store!.SetInt("Money", i);
            }

            host.StepFrame();
        }

        sw.Stop();
        bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        store?.WaitForWrites();
        writes = (store?.WriteCount ?? 0) - writesBefore;
        return sw.Elapsed.TotalSeconds / frames;
    }

    private static void Play(string folder, int balls, float seconds)
    {
        ActionManager.ClearActionManagerData();
        using var host = new HeadlessHost();
        var world = host.World;
        var data = world.GetSystem<DataFolder>();
        data.FolderPath = folder;
        GameSetup.Register(world);
        world.Scenes.LoadSceneNow(0);
        BenchServices.RunStartUp(host);
        host.AdvanceGameSeconds(0.5f);
        PlayfieldScene.FillGrid(world);
        PlayfieldScene.StartWithBalls(world, balls, host.StepFrame);
        host.AdvanceGameSeconds(20f);

        var store = data.Preferences;
        var frames = (int)(seconds * 60f);
        var writing = new List<double>();
        var quiet = new List<double>();
        var money = PrefManager.GetMoney();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            var writes = store.SnapshotCount;
            sw.Restart();
            host.StepFrame();
            sw.Stop();
            (store.SnapshotCount != writes ? writing : quiet).Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stores: game scene, {balls} balls, {seconds:0} game s: money {money} -> {PrefManager.GetMoney()}, {writing.Count} of {frames} frames wrote the preferences " +
            $"({writing.Count / seconds:0.0} writes per game s); writing frames {Mean(writing):0.000} ms (median {Median(writing):0.000}), quiet frames {Mean(quiet):0.000} ms (median {Median(quiet):0.000})"));
        ActionManager.ClearActionManagerData();
    }

    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[values.Count / 2];
    }
}
