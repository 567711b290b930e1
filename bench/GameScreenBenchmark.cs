using System.Globalization;
using Mergefall.Desktop.Hosting;
using Mergefall.Game;
using Mergefall.Game.Bot;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.UI;

namespace Mergefall.Bench;

/// <summary>
/// What the game screen costs: the real game in the real window (hidden, 540 x 960) at 300 balls after a press
/// of play, the interface (top bar, fire-rate bar swinging between empty and full, upgrade row) drawn in every
/// other block of frames and not drawn in the others, so that the two variants share one process and the same
/// machine load. The canvas goes on laying out and taking the bot's taps in both (switched off, it would keep the
/// bot from taking a chest's reward, and the play would part ways), so both variants play the same game. Every frame advances exactly 1/60 s
/// and nothing waits for the 60 Hz tick. The first frames after each switch are not counted. Each run is two
/// processes of the same play with the interface's blocks swapped between them (the game is deterministic), so that
/// every counted game frame is timed once with the interface and once without (<see cref="ScreenFrames"/>): the table
/// gives min and median over the processes of the frame p50 and p99 and the bytes allocated per frame, then the
/// screen's share and what the interface itself allocates: the canvas pass and the screen's own handlers; then, for
/// builds that write their frames, each run's p50 and p99 of both variants over the same frames, their median and
/// spread, and the same over all runs' frames pooled. Within one process the whole frame's bytes differ between the
/// variants mostly by which game events (breaks, a chest, the preference writes) fall in which blocks; over a run's
/// two processes both variants hold the same frames. With <c>--baseline</c>, another build of this benchmark (the code before
/// a change) is launched in turn with this one, run for run, and both are reported side by side. With
/// <c>--compare</c>, each run ends by drawing its last state twice, with the interface laid from its pictures and
/// drawn element by element, and counts the pixels that differ. The figures are also given for steady play alone:
/// frames at least <see cref="SteadyFrames"/> after the last chest, time stop or release, so that a chest's panel
/// (drawn only in the interface's blocks) is kept apart from the upgrade row and counters. Runs itself under
/// xvfb-run when there is no display.
/// Options: [runs=3] [frames=1200] [--balls 300] [--baseline path-of-the-other-build's-Mergefall.Bench] [--compare folder].
/// </summary>
public sealed class GameScreenBenchmark : IBenchmark
{
    private const int WarmupFrames = 300;
    private const int BlockFrames = 40;
    private const int SettleFrames = 4;
    private const int SteadyFrames = 60;
    private const string ResultTag = "RESULT ";

    // Passed to each measured process in its environment (an older build ignores them and writes no frames): which
    // blocks have the interface on (0 the even ones, 1 the odd ones), and the file each counted frame is written to.
    private const string PhaseVariable = "MERGEFALL_BENCH_SCREEN_PHASE";
    private const string FramesVariable = "MERGEFALL_BENCH_SCREEN_FRAMES";

    public string Name => "game-screen";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (DesktopRun.RelaunchUnderXvfb([Name, .. args], out var code))
        {
            Environment.ExitCode = code;
            return;
        }

        if (args.Length > 0 && args[0] == "--child")
        {
            Child(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);
            return;
        }

        var positional = DesktopRun.Positional(args, "--balls", "--baseline", "--compare");
        var runs = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 3;
        var frames = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 1200;
        var balls = DesktopRun.Option(args, "--balls") ?? "300";
        var baseline = DesktopRun.Option(args, "--baseline");
        var compare = DesktopRun.Option(args, "--compare");
        string[] builds = baseline != null ? [baseline, Environment.ProcessPath!] : [Environment.ProcessPath!];
        var results = Array.ConvertAll(builds, _ => new List<double[]>());
        var pairs = Array.ConvertAll(builds, _ => new List<ScreenFrames>());
        var framesFile = Path.Combine(Path.GetTempPath(), "mergefall-bench-screen-frames-" + Guid.NewGuid().ToString("N") + ".txt");
        for (var r = 0; r < runs; r++)
        {
            for (var b = 0; b < builds.Length; b++)
            {
                // A run is two processes of the same play with the interface's blocks swapped, in turn first.
                var pair = new ScreenFrames();
                for (var half = 0; half < 2; half++)
                {
                    var phase = (r + half) % 2;
                    string[] child = [Name, "--child", balls, frames.ToString(CultureInfo.InvariantCulture)];
                    if (compare != null && b == builds.Length - 1 && half == 1)
                    {
                        Directory.CreateDirectory(compare);
                        child = [.. child, Path.Combine(Path.GetFullPath(compare), $"screen-{r + 1}.png")];
                    }

                    File.Delete(framesFile);
                    Environment.SetEnvironmentVariable(PhaseVariable, phase.ToString(CultureInfo.InvariantCulture));
                    Environment.SetEnvironmentVariable(FramesVariable, framesFile);
                    var line = DesktopRun.RunSelf(builds[b], child, ResultTag, ["compare: "]);
                    if (line != null)
                    {
                        results[b].Add(Array.ConvertAll(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), s => double.Parse(s, CultureInfo.InvariantCulture)));
                    }

                    pair.Read(framesFile, phase);
                }

                if (pair.Complete)
                {
                    pairs[b].Add(pair);
                }
            }
        }

        File.Delete(framesFile);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game-screen: the game scene at {balls} balls after a press of play, 540x960, 1/60 s per frame, no 60 Hz wait, {frames} frames after {WarmupFrames} warm-up, the interface on and off in alternate blocks of {BlockFrames}, {runs} runs of two processes (the blocks swapped); min / median over the processes"));
        for (var b = 0; b < builds.Length; b++)
        {
            if (builds.Length > 1)
            {
                Console.WriteLine(b == 0 ? $"baseline ({builds[b]}):" : "this build:");
            }

            Report(results[b]);
            ScreenFrames.Report(pairs[b]);
        }
    }

    private static void Report(List<double[]> results)
    {
        if (results.Count == 0)
        {
            Console.WriteLine("  no run reported anything");
            return;
        }

        Console.WriteLine("  variant | frame p50 ms | frame p99 ms | bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    field | {Pair(results, 0)} | {Pair(results, 1)} | {Pair(results, 2, "0.0")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   screen | {Pair(results, 3)} | {Pair(results, 4)} | {Pair(results, 5, "0.0")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the screen adds, per process then median: p50 {Deltas(results, 3, 0)} ms; p99 {Deltas(results, 4, 1)} ms; {Deltas(results, 5, 2, "+0.0;-0.0")} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the interface itself, median: canvas pass {DesktopRun.Median(results, 8):0.00} bytes/frame; the screen's handlers (money label, fire-rate bar) {DesktopRun.Median(results, 6):0.00} bytes/frame; the money text changed on {DesktopRun.Median(results, 7) * 100:0}% of frames"));
        if (results.TrueForAll(r => r.Length > 13))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  processor time of all threads, ms per frame: field {Pair(results, 12)}, screen {Pair(results, 13)}; the screen adds, per process then median: {Deltas(results, 13, 12)} ms"));
        }

        if (results.TrueForAll(r => r.Length > 19))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  steady play only (no chest, time stop or release in the {SteadyFrames} frames before; field {string.Join(" ", results.ConvertAll(r => r[18].ToString("0", CultureInfo.InvariantCulture)))}, screen {string.Join(" ", results.ConvertAll(r => r[19].ToString("0", CultureInfo.InvariantCulture)))} frames per process):"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    field p50 {Pair(results, 14)}, p99 {Pair(results, 15)}; screen p50 {Pair(results, 16)}, p99 {Pair(results, 17)}; the screen adds p50 {Deltas(results, 16, 14)} ms, p99 {Deltas(results, 17, 15)} ms"));
        }

        if (results.TrueForAll(r => r.Length > 9))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  pictures of the interface drawn while measured, per process: {string.Join(" ", results.ConvertAll(r => r[9].ToString("0", CultureInfo.InvariantCulture)))} (in {string.Join(" ", results.ConvertAll(r => r[10].ToString("0", CultureInfo.InvariantCulture)))} of the screen's frames, those frames {string.Join(" ", results.ConvertAll(r => r[11].ToString("0.00", CultureInfo.InvariantCulture)))} ms on average)"));
        }
    }

    private static string Deltas(List<double[]> runs, int screen, int field, string format = "+0.00;-0.00")
    {
        var deltas = runs.ConvertAll(r => new[] { r[screen] - r[field] });
        var each = string.Join(" ", deltas.ConvertAll(d => d[0].ToString(format, CultureInfo.InvariantCulture)));
        return each + " -> " + DesktopRun.Median(deltas, 0).ToString(format, CultureInfo.InvariantCulture);
    }

    private static string Pair(List<double[]> runs, int column, string format = "0.00") =>
        DesktopRun.Min(runs, column).ToString(format, CultureInfo.InvariantCulture) + " / " + DesktopRun.Median(runs, column).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>One measured run in this process: prints a result line of numbers the parent reads.</summary>
    private static void Child(int balls, int frames, string? compareShot)
    {
        var field = new Bucket(frames);
        var redrawsBefore = 0;
        var cpuBefore = TimeSpan.Zero;
        var screen = new Bucket(frames);
        var fieldSteady = new Bucket(frames);
        var screenSteady = new Bucket(frames);
        var lastEvent = 0;
        var stops = 0;
        long handlerBytes = 0;
        long canvasBytes = 0;
        var textChanges = 0;
        var redraws = 0;
        var redrawFrames = 0;
        var redrawMs = 0.0;
        var seen = 0;
        var ready = -1;
        var measured = 0;
        var phase = Environment.GetEnvironmentVariable(PhaseVariable) == "0" ? 0 : 1;
        var framesFile = Environment.GetEnvironmentVariable(FramesVariable);
        var log = new List<(int Index, bool Screen, bool Steady, double Ms)>(frames + BlockFrames);
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-screen-" + Guid.NewGuid().ToString("N"));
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
            var bot = new GameBot(world);
            bot.Tasks.Clear();
            bot.Tasks.Add(new PressPlayButtonTask());
            var filled = false;
            BallManager? manager = null;
            GameSpeedManager? speed = null;
            TimeScaleController? timeScale = null;
            ActionManager.OnChestEarned += () => lastEvent = seen;
            ActionManager.OnGameStopChest += _ => lastEvent = seen;

            // Which variant the frame being drawn belongs to, and whether it counts (not just after a switch).
            bool Measuring() => ready >= 0 && seen > ready + WarmupFrames;
            bool ScreenOn() => (measured / BlockFrames) % 2 == phase;
            bool Settled() => measured % BlockFrames >= SettleFrames;

            window.BeforeFrame = () =>
            {
                seen++;
                if (!filled)
                {
                    filled = PlayfieldScene.FillGridWhenReady(world);
                    return;
                }

                if (manager == null)
                {
                    bot.BeforeFrame();
                    if (GameManager.Instance.ExecuteGame)
                    {
                        PlayfieldScene.PlayOn(bot);
                        manager = world.FindFirst<BallManager>();
                        speed = world.FindFirst<GameSpeedManager>();
                        timeScale = world.FindFirst<TimeScaleController>();
                        MeasureHandlers();
                    }

                    return;
                }

                bot.BeforeFrame();
                var open = timeScale?.stopRequestCount ?? 0;
                if (open > 0 || open != stops)
                {
                    lastEvent = seen;
                }

                stops = open;
                for (var i = 0; i < 4 && manager.ballList.Count < balls && manager.ballList.Count > 0; i++)
                {
                    manager.AddNewBall();
                }

                // The bar swings between empty and full every two seconds whether it is drawn or not.
                speed!.SpeedMultiplier = 1.5f + (0.5f * MathF.Sin(seen * MathF.PI / 60f));
                if (ready < 0 && manager.ballList.Count >= balls)
                {
                    ready = seen;
                }

                window.DrawInterface = !Measuring() || ScreenOn();
                if (Measuring() && field.Count >= frames / 2 && screen.Count >= frames / 2)
                {
                    world.RequestQuit();
                }
            };

            // The screen's own handlers run inside a probe that counts what they allocate while measured.
            void MeasureHandlers()
            {
                var manager = CanvasManager.Instance!;
                var bar = world.FindFirst<FireRateBar>()!;
                ActionManager.OnMoneyChanged -= manager.SetMoneyText;
                ActionManager.OnMoneyChanged += () =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var version = manager.moneyText!.TextVersion;
                    manager.SetMoneyText();
                    if (Measuring())
                    {
                        handlerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        textChanges += manager.moneyText.TextVersion == version ? 0 : 1;
                    }
                };
                ActionManager.OnSpeedChanged -= bar.OnFireRateSpeedChanged;
                ActionManager.OnSpeedChanged += (value, border) =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    bar.OnFireRateSpeedChanged(value, border);
                    if (Measuring())
                    {
                        handlerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                };
            }

            window.FrameMeasured = t =>
            {
                if (!Measuring())
                {
                    return;
                }

                var drawn = window.CanvasRedraws - redrawsBefore;
                redrawsBefore = window.CanvasRedraws;
                var cpu = Environment.CpuUsage.TotalTime;
                var cpuMs = (cpu - cpuBefore).TotalMilliseconds;
                cpuBefore = cpu;
                if (Settled())
                {
                    (ScreenOn() ? screen : field).Add(t.Seconds * 1000.0, t.AllocatedBytes, cpuMs);
                    var steady = seen - lastEvent > SteadyFrames;
                    if (steady)
                    {
                        (ScreenOn() ? screenSteady : fieldSteady).Add(t.Seconds * 1000.0, t.AllocatedBytes, cpuMs);
                    }

                    if (log.Count < log.Capacity)
                    {
                        log.Add((measured, ScreenOn(), steady, t.Seconds * 1000.0));
                    }
                    canvasBytes += ScreenOn() ? t.CanvasAllocatedBytes : 0;
                    redraws += ScreenOn() ? drawn : 0;
                    if (ScreenOn() && drawn > 0)
                    {
                        redrawFrames++;
                        redrawMs += t.Seconds * 1000.0;
                    }
                }

                measured++;
            };
            window.Run(world);
            if (compareShot != null)
            {
                window.DrawInterface = true;
                var pictures = Path.ChangeExtension(compareShot, ".pictures.png");
                var live = Path.ChangeExtension(compareShot, ".live.png");
                window.RedrawCanvases(world, pictures, usePictures: true);
                var summary = window.CanvasSummary;
                window.RedrawCanvases(world, live, usePictures: false);
                var (differ, most) = PngDifference.Compare(pictures, live);
                Console.WriteLine($"compare: {summary}; {differ} pixels differ between {pictures} and {live}, by at most {most} in a channel");
            }
        }

        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        if (framesFile != null)
        {
            File.WriteAllLines(framesFile, log.ConvertAll(f => string.Create(CultureInfo.InvariantCulture, $"{f.Index} {(f.Screen ? 1 : 0)} {(f.Steady ? 1 : 0)} {f.Ms:R}")));
        }

        if (field.Count > 0 && screen.Count > 0)
        {
            var counted = Math.Max(1, measured);
            Console.WriteLine(ResultTag + string.Create(CultureInfo.InvariantCulture,
                $"{field.P(0.5)} {field.P(0.99)} {field.BytesPerFrame} {screen.P(0.5)} {screen.P(0.99)} {screen.BytesPerFrame} {(double)handlerBytes / counted} {(double)textChanges / counted} {(double)canvasBytes / screen.Count} {redraws} {redrawFrames} {(redrawFrames > 0 ? redrawMs / redrawFrames : 0)} {field.CpuPerFrame} {screen.CpuPerFrame} {Steady(fieldSteady, 0.5)} {Steady(fieldSteady, 0.99)} {Steady(screenSteady, 0.5)} {Steady(screenSteady, 0.99)} {fieldSteady.Count} {screenSteady.Count}"));
        }
    }

    private static double Steady(Bucket bucket, double q) => bucket.Count > 0 ? bucket.P(q) : double.NaN;

    /// <summary>The frame times and allocations of one variant.</summary>
    private sealed class Bucket(int capacity)
    {
        private readonly List<double> _times = new(capacity);
        private long _bytes;
        private double _cpu;

        public int Count => _times.Count;

        /// <summary>Processor time of the whole process (every thread, the software renderer's too) per frame.</summary>
        public double CpuPerFrame => _cpu / _times.Count;

        public double BytesPerFrame => (double)_bytes / _times.Count;

        public void Add(double milliseconds, long bytes, double cpuMilliseconds)
        {
            _times.Add(milliseconds);
            _bytes += bytes;
            _cpu += cpuMilliseconds;
        }

        public double P(double q) => DesktopRun.Percentile(_times, q);
    }
}
