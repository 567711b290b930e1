using System.Globalization;
using Mergefall.Desktop.Hosting;
using Mergefall.Game;
using Mergefall.Game.Bot;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.UI;

namespace Mergefall.Bench;

/// <summary>
/// What the game screen costs: the real game in the real window (hidden, 540 x 960) at 300 balls after a press
/// of play, once with the interface on screen (level label, money counter, fire-rate bar swinging between empty
/// and full) and once with the interface canvas switched off (its components still in the scene), so that only the play
/// field is drawn. Every frame
/// advances exactly 1/60 s and nothing waits for the 60 Hz tick. The two variants run in their own processes,
/// interleaved and repeated; the table gives min and median over the runs of the frame p50 and p99 and the
/// bytes allocated per frame, then the screen's share (screen minus field). Runs itself under xvfb-run when
/// there is no display. Options: [runs=3] [frames=600] [--balls 300].
/// </summary>
public sealed class GameScreenBenchmark : IBenchmark
{
    private const int WarmupFrames = 300;
    private const string ResultTag = "RESULT ";
    private static readonly string[] Variants = ["field", "screen"];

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
            Child(args[1] == "screen", int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
            return;
        }

        var positional = DesktopRun.Positional(args, "--balls");
        var runs = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 3;
        var frames = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 600;
        var balls = DesktopRun.Option(args, "--balls") ?? "300";

        var results = new Dictionary<string, List<double[]>> { ["field"] = [], ["screen"] = [] };
        for (var r = 0; r < runs; r++)
        {
            foreach (var variant in Variants)
            {
                var line = DesktopRun.RunSelf([Name, "--child", variant, balls, frames.ToString(CultureInfo.InvariantCulture)], ResultTag);
                if (line != null)
                {
                    results[variant].Add(Array.ConvertAll(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), s => double.Parse(s, CultureInfo.InvariantCulture)));
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game-screen: the game scene at {balls} balls after a press of play, 540x960, 1/60 s per frame, no 60 Hz wait, {frames} frames after {WarmupFrames} warm-up, {runs} runs per variant; min / median over runs"));
        Console.WriteLine("  variant | frame p50 ms | frame p99 ms | bytes/frame");
        foreach (var variant in Variants)
        {
            var runsOf = results[variant];
            if (runsOf.Count == 0)
            {
                Console.WriteLine($"  {variant,7} | reported nothing");
                continue;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {variant,7} | {Pair(runsOf, 0)} | {Pair(runsOf, 1)} | {Pair(runsOf, 2, "0.0")}"));
        }

        if (results["field"].Count > 0 && results["screen"].Count > 0)
        {
            var screen = results["screen"];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the screen adds (medians): p50 {Delta(results, 0):+0.00;-0.00} ms, p99 {Delta(results, 1):+0.00;-0.00} ms, {Delta(results, 2):+0.0;-0.0} bytes/frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the screen's handlers (money label, fire-rate bar), median: {DesktopRun.Median(screen, 3):0.0} bytes/frame, money text changed on {DesktopRun.Median(screen, 4) * 100:0}% of frames"));
        }
    }

    private static double Delta(Dictionary<string, List<double[]>> results, int column) =>
        DesktopRun.Median(results["screen"], column) - DesktopRun.Median(results["field"], column);

    private static string Pair(List<double[]> runs, int column, string format = "0.00") =>
        DesktopRun.Min(runs, column).ToString(format, CultureInfo.InvariantCulture) + " / " + DesktopRun.Median(runs, column).ToString(format, CultureInfo.InvariantCulture);

    /// <summary>One measured run in this process: prints a result line of numbers the parent reads.</summary>
    private static void Child(bool withScreen, int balls, int frames)
    {
        var total = new List<double>(frames);
        long bytes = 0;
        long handlerBytes = 0;
        var textChanges = 0;
        var seen = 0;
        var ready = -1;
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
            var bot = new GameBot(world);
            bot.Tasks.Clear();
            bot.Tasks.Add(new PressPlayButtonTask());
            var filled = false;
            BallManager? manager = null;
            GameSpeedManager? speed = null;
            window.BeforeFrame = () =>
            {
                seen++;
                if (!filled)
                {
                    if (world.FindFirst<GridCreator>() is { slots.Count: > 0 } && world.FindFirst<PlayButton>() is { IsActiveAndEnabled: true })
                    {
                        PlayfieldScene.FillGrid(world);
                        filled = true;
                    }

                    return;
                }

                if (manager == null)
                {
                    bot.BeforeFrame();
                    if (GameManager.Instance.ExecuteGame)
                    {
                        manager = world.FindFirst<BallManager>();
                        speed = world.FindFirst<GameSpeedManager>();
                        if (withScreen)
                        {
                            MeasureHandlers();
                        }
                        else
                        {
                            // Off the drawn and hit-tested canvases; the screen's components stay in the scene.
                            world.FindFirst<Canvas>()!.Enabled = false;
                        }
                    }

                    return;
                }

                for (var i = 0; i < 4 && manager.ballList.Count < balls && manager.ballList.Count > 0; i++)
                {
                    manager.AddNewBall();
                }

                // The bar swings between empty and full every two seconds, in both variants, so that the only
                // difference between them is whether the interface is drawn and laid out.
                speed!.SpeedMultiplier = 1.5f + (0.5f * MathF.Sin(seen * MathF.PI / 60f));
                if (ready < 0 && manager.ballList.Count >= balls)
                {
                    ready = seen;
                }

                if (ready >= 0 && seen == ready + WarmupFrames + frames)
                {
                    world.RequestQuit();
                }
            };
            // The screen's own handlers run inside a probe that counts what they allocate while measured.
            void MeasureHandlers()
            {
                var canvas = CanvasManager.Instance!;
                var bar = world.FindFirst<FireRateBar>()!;
                ActionManager.OnMoneyChanged -= canvas.SetMoneyText;
                ActionManager.OnMoneyChanged += () =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var text = canvas.moneyText!.Text;
                    canvas.SetMoneyText();
                    if (Measuring())
                    {
                        handlerBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        textChanges += ReferenceEquals(text, canvas.moneyText.Text) ? 0 : 1;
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

            bool Measuring() => ready >= 0 && seen > ready + WarmupFrames;

            window.FrameMeasured = t =>
            {
                if (ready >= 0 && seen > ready + WarmupFrames)
                {
                    total.Add(t.Seconds * 1000.0);
                    bytes += t.AllocatedBytes;
                }
            };
            window.Run(world);
        }

        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        if (total.Count > 0)
        {
            Console.WriteLine(ResultTag + string.Create(CultureInfo.InvariantCulture,
                $"{DesktopRun.Percentile(total, 0.5)} {DesktopRun.Percentile(total, 0.99)} {(double)bytes / total.Count} {(double)handlerBytes / total.Count} {(double)textChanges / total.Count}"));
        }
    }
}
