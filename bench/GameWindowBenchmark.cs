using System.Globalization;
using Mergefall.Desktop.Hosting;
using Mergefall.Desktop.Rendering;
using Mergefall.Game;
using Mergefall.Game.Bot;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform.Hosting;

namespace Mergefall.Bench;

/// <summary>
/// The real game in the real window (hidden, 540 x 960): the game's own first scene, a filled grid, a real press
/// of the play button through the pointer, then 100, 300 and 1,000 balls through the ball manager's spawn path.
/// Every frame advances exactly 1/60 s and nothing waits for the 60 Hz tick, so the time measured is the host's
/// frame body (input, update, drawing, present). Each ball count runs in its own process, the counts interleaved,
/// repeated; the table gives min and median over the runs of the frame p50 and p99, the update and drawing p50,
/// the bytes allocated per frame, and the per-pass split from a separate timed stretch (timing passes waits for
/// the GPU after each pass, so it is kept out of the frame figures). Runs itself under xvfb-run when there is no
/// display. With <c>--baseline</c>, another build of this benchmark (the code before a change) is launched beside
/// this one, launch for launch, and the table shows both and their ratio. Options: [runs=3] [frames=600]
/// [--balls 100,300,1000] [--screenshots folder] [--baseline path-of-the-other-build's-Mergefall.Bench]
/// [--uncached] (instead of another build: this one with the picture of the still parts off, as "before")
/// [--spikes folder] (each run also writes its frames with what happened in them to a CSV file there, and prints
/// which causes the slowest frames share).
/// </summary>
public sealed partial class GameWindowBenchmark : IBenchmark
{
    private const int WarmupFrames = 600;
    private const int PassFrames = 300;
    private const string ResultTag = "RESULT ";

    public string Name => "game-window";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (DesktopRun.RelaunchUnderXvfb([Name, .. args], out var code))
        {
            Environment.ExitCode = code;
            return;
        }

        if (args.Length > 0 && args[0] is "--child" or "--child-uncached")
        {
            Child(args);
            return;
        }

        var positional = DesktopRun.Positional(args, "--balls", "--screenshots", "--baseline", "--spikes");
        var runs = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 3;
        var frames = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 600;
        var counts = DesktopRun.Option(args, "--balls") is { } list
            ? Array.ConvertAll(list.Split(','), s => int.Parse(s, CultureInfo.InvariantCulture))
            : [100, 300, 1000];
        var shots = DesktopRun.Option(args, "--screenshots");
        var spikes = DesktopRun.Option(args, "--spikes");
        if (spikes != null)
        {
            Directory.CreateDirectory(spikes);
        }

        // Another build of this benchmark (the code before a change) runs beside this one, launch for launch.
        // With --uncached, this build also runs with the still-parts picture off, launch for launch.
        var baseline = DesktopRun.Option(args, "--baseline");
        var uncached = Array.IndexOf(args, "--uncached") >= 0;
        string[] builds = baseline != null ? [baseline, Environment.ProcessPath!] : uncached ? [Environment.ProcessPath!, Environment.ProcessPath!] : [Environment.ProcessPath!];
        var compared = baseline != null || uncached;
        var results = new SortedDictionary<(int Balls, int Build), List<Dictionary<string, double>>>();
        for (var r = 0; r < runs; r++)
        {
            foreach (var balls in counts)
            {
                for (var b = 0; b < builds.Length; b++)
                {
                    string[] childArgs = [Name, uncached && b == 0 ? "--child-uncached" : "--child", balls.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)];
                    if (shots != null && r == 0)
                    {
                        childArgs = [.. childArgs, Path.Combine(shots, $"game-{balls}{(b == 0 && compared ? "-before" : "")}.png")];
                    }

                    // Only this build knows the option: a baseline build is another version of the benchmark.
                    if (spikes != null && builds[b] == Environment.ProcessPath)
                    {
                        childArgs = [.. childArgs, "--spikes", Path.Combine(spikes, $"frames-{balls}-{(b == 0 && compared ? "before" : "after")}-{r}.csv")];
                    }

                    var line = DesktopRun.RunSelf(builds[b], childArgs, ResultTag, ["cache:", "spikes:"]);
                    if (line == null)
                    {
                        Console.WriteLine($"game-window: the run of {builds[b]} with {balls} balls reported nothing");
                        continue;
                    }

                    var values = new Dictionary<string, double>();
                    foreach (var pair in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var eq = pair.IndexOf('=', StringComparison.Ordinal);
                        values[pair[..eq]] = double.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture);
                    }

                    if (!results.TryGetValue((balls, b), out var runsOf))
                    {
                        results[(balls, b)] = runsOf = [];
                    }

                    runsOf.Add(values);
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game-window: the game scene after a press of play, 540x960, 1/60 s per frame, no 60 Hz wait, {frames} frames after {WarmupFrames} warm-up, {runs} runs per count; min / median over runs"));
        Console.WriteLine("  balls | build  | frame p50 ms  | frame p99 ms  | update p50 ms | draw p50 ms   | bytes/frame   | of which the bot's");
        foreach (var ((balls, b), runsOf) in results)
        {
            var build = !compared ? "this" : b == 0 ? "before" : "after";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {balls,5} | {build,-6} | {Pair(runsOf, "p50"),13} | {Pair(runsOf, "p99"),13} | {Pair(runsOf, "update"),13} | {Pair(runsOf, "draw"),13} | {Pair(runsOf, "bytes", "0"),13} | {(runsOf[0].ContainsKey("botbytes") ? Pair(runsOf, "botbytes", "0") : "-")}"));
        }

        if (compared)
        {
            Console.WriteLine(uncached ? "  cached / uncached (after / before), by the median over runs:" : "  after / before, by the median over runs:");
            foreach (var balls in counts)
            {
                if (results.TryGetValue((balls, 0), out var before) && results.TryGetValue((balls, 1), out var after))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {balls,5} | frame p50 {Median(after, "p50") / Median(before, "p50"):0.00} | p99 {Median(after, "p99") / Median(before, "p99"):0.00} | draw p50 {Median(after, "draw") / Median(before, "draw"):0.00}"));
                }
            }
        }

        Console.WriteLine("  passes, ms per frame (median over runs; each pass flushed and waited for):");
        foreach (var ((balls, b), runsOf) in results)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"  {balls,5} {(!compared ? "" : b == 0 ? "before" : "after ")}:");
            foreach (var key in runsOf[0].Keys)
            {
                if (key.StartsWith("pass.", StringComparison.Ordinal))
                {
                    line += string.Create(CultureInfo.InvariantCulture, $" {key[5..]} {Median(runsOf, key):0.00}");
                }
            }

            Console.WriteLine(line);
        }
    }

    private static double Median(List<Dictionary<string, double>> runs, string key)
    {
        var values = runs.ConvertAll(r => r.GetValueOrDefault(key));
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
    }

    private static double Min(List<double> values) => values.Count == 0 ? 0 : values.Min();

    private static string Pair(List<Dictionary<string, double>> runs, string key, string format = "0.00")
    {
        var min = double.MaxValue;
        foreach (var r in runs)
        {
            min = Math.Min(min, r.GetValueOrDefault(key));
        }

        return min.ToString(format, CultureInfo.InvariantCulture) + " / " + Median(runs, key).ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>One measured run in this process: prints a result line of numbers the parent reads.</summary>
    private static void Child(string[] args)
    {
        var balls = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var shot = args.Length > 3 && !args[3].StartsWith("--", StringComparison.Ordinal) ? args[3] : null;
        var spikes = DesktopRun.Option(args, "--spikes");
        FrameCauses? causes = null;
        var cache = args[0] != "--child-uncached";

        var total = new List<double>(frames);
        var update = new List<double>(frames);
        var draw = new List<double>(frames);
        long bytes = 0;
        long botBytes = 0;
        long frameBotBytes = 0;
        var passes = new double[PassTimer.PassCount];
        var passFrames = 0;
        var seen = 0;
        var ready = -1;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-window-" + Guid.NewGuid().ToString("N"));
        var settings = new HostSettings
        {
            Hidden = true,
            Unthrottled = true,
            FixedDelta = 1f / 60f,
            Launch = new LaunchSettings { DataDirectory = folder },
        };
        ActionManager.ClearActionManagerData();
        using (var window = new WindowHost(settings))
        {
            using var world = HostRunner.CreateWorld(settings, new GameSetup(), out var error, window.ConfigureWorld)
                ?? throw new InvalidOperationException(error);

            // The start-up scene checks the connection and fetches remote values: it needs the services.
            BenchServices.Connect(world);
            window.CacheStillParts = cache;
            var bot = new GameBot(world);
            bot.Tasks.Clear();
            bot.Tasks.Add(new PressPlayButtonTask());
            var filled = false;
            BallManager? manager = null;
            var measureEnd = int.MaxValue;
            window.BeforeFrame = () =>
            {
                causes?.FrameStarting();
                seen++;
                if (!filled)
                {
                    filled = PlayfieldScene.FillGridWhenReady(world);
                    return;
                }

                if (manager == null)
                {
                    // The pointer presses the play button; the game starts from its own handler.
                    bot.BeforeFrame();
                    if (GameManager.Instance.ExecuteGame)
                    {
                        PlayfieldScene.PlayOn(bot);
                        manager = world.FindFirst<BallManager>();
                        causes = spikes != null ? new FrameCauses(world, () => window.CacheRedraws, () => window.LabelsBaked, () => window.CacheBypasses) : null;
                    }

                    return;
                }

                // The bot's own work (finding what to press) is counted apart, so the frame's figure is the game's.
                var beforeBot = GC.GetAllocatedBytesForCurrentThread();
                bot.BeforeFrame();
                frameBotBytes = GC.GetAllocatedBytesForCurrentThread() - beforeBot;
                for (var i = 0; i < 4 && manager.ballList.Count < balls && manager.ballList.Count > 0; i++)
                {
                    manager.AddNewBall();
                }

                if (ready < 0 && manager.ballList.Count >= balls)
                {
                    ready = seen;
                    measureEnd = ready + WarmupFrames + frames;
                }

                if (seen == measureEnd)
                {
                    PassTimer.Enabled = true;
                    PassTimer.TakeTotals(passes);
                    if (shot != null)
                    {
                        window.ScreenshotNextFrame = shot;
                    }
                }

                if (seen == measureEnd + PassFrames)
                {
                    passFrames = PassTimer.TakeTotals(passes);
                    PassTimer.Enabled = false;
                    world.RequestQuit();
                }
            };
            window.FrameMeasured = t =>
            {
                var measured = ready >= 0 && seen > ready + WarmupFrames && seen <= measureEnd;
                causes?.FrameEnded(t, measured, frameBotBytes);
                if (measured)
                {
                    total.Add(t.Seconds * 1000.0);
                    update.Add(t.UpdateSeconds * 1000.0);
                    draw.Add(t.DrawSeconds * 1000.0);
                    bytes += t.AllocatedBytes;
                    botBytes += frameBotBytes;
                }

                frameBotBytes = 0;
            };
            window.Run(world);
            if (shot != null && cache)
            {
                CompareDrawingModes(window, world, shot);
            }

            if (causes != null && window.TimePictureRedraws(world, 40) is var (whole, partial))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"spikes: one redraw of the still-field picture, waited for, min / median: whole {Min(whole):0.00} / {DesktopRun.Percentile(whole, 0.5):0.00} ms, the region of one small member {Min(partial):0.00} / {DesktopRun.Percentile(partial, 0.5):0.00} ms"));
            }
        }

        ActionManager.ClearActionManagerData();
        if (causes != null)
        {
            causes.WriteCsv(spikes!);
            foreach (var reported in causes.Report())
            {
                Console.WriteLine(reported);
            }
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        if (total.Count == 0 || passFrames == 0)
        {
            return;
        }

        var line = string.Create(CultureInfo.InvariantCulture,
            $"p50={DesktopRun.Percentile(total, 0.5)} p99={DesktopRun.Percentile(total, 0.99)} update={DesktopRun.Percentile(update, 0.5)} draw={DesktopRun.Percentile(draw, 0.5)} bytes={(double)bytes / total.Count} botbytes={(double)botBytes / total.Count}");
        for (var p = 0; p < passes.Length; p++)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" pass.{(PassTimer.Pass)p}={passes[p] / passFrames}");
        }

        Console.WriteLine(ResultTag + line);
    }
}
