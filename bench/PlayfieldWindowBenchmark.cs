/*
 * Plays the game scene in a hidden desktop window and reports how long whole frames and their
 * drawing take. Run parses the options, creates the window and world, and hooks two callbacks that
 * share local state: BeforeFrame drives the scene and decides when to stop, FrameMeasured records
 * times. Play passes through stages: wait for the grid, fill it and start, add balls up to the
 * target, warm up, measure, quit. The results are printed after the window and world have been
 * disposed.
 */
using System.Globalization;
using Mergefall.Desktop.Hosting;
using Mergefall.Game;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform;
using Mergefall.Platform.Hosting;

namespace Mergefall.Bench;

/// <summary>
/// Frame time of the real game in the real window (hidden, 540 x 960, throttled to its 60 frames a second as
/// in play) with 300 balls over a filled grid, after a warm-up. Runs itself under xvfb-run when there is no
/// display. Options: [balls] [frames] [--unthrottled] [--screenshot path seconds] (a picture of the window at that
/// many seconds, then exit).
/// </summary>
public sealed class PlayfieldWindowBenchmark : IBenchmark
{
    /// <summary>
    /// Counted from the frame that reaches the ball target, not from the window's opening; about 5
    /// seconds at 60 frames a second.
    /// </summary>
    private const int WarmupFrames = 300;

    public string Name => "playfield-window";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // True means a child process has already done the run, so only its exit code is passed on.
        // The name goes first because the options alone don't say which benchmark to start.
        if (DesktopRun.RelaunchUnderXvfb([Name, .. args], out var code))
        {
            Environment.ExitCode = code;
            return;
        }

        var positional = Array.FindAll(args, a => !a.StartsWith("--", StringComparison.Ordinal));
        // The screenshot's path and seconds don't start with dashes, so the filter above keeps
        // them; this drops the two entries after the option. For "300 --screenshot a.png 5 900" it
        // leaves 300 and 900.
        if (Array.IndexOf(args, "--screenshot") is var at and >= 0)
        {
            positional = Array.FindAll(positional, a => Array.IndexOf(args, a) < at || Array.IndexOf(args, a) > at + 2);
        }

        var balls = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 300;
        var frames = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 900;
        var unthrottled = Array.IndexOf(args, "--unthrottled") >= 0;
        var shot = Array.IndexOf(args, "--screenshot");

        // Sized up front, so that adding samples doesn't regrow the lists while frames are
        // measured.
        var total = new List<double>(frames);
        var draw = new List<double>(frames);
        var seen = 0;
        // Value of seen when the ball target was first reached, or -1 until then.
        var ready = -1;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-window-" + Guid.NewGuid().ToString("N"));
        var settings = new HostSettings
        {
            Hidden = true,
            Unthrottled = unthrottled,
            Launch = new LaunchSettings { DataDirectory = folder },
            ScreenshotPath = shot >= 0 ? args[shot + 1] : null,
            QuitAfter = shot >= 0 ? double.Parse(args[shot + 2], CultureInfo.InvariantCulture) : null,
        };
        ActionManager.ClearActionManagerData();
        using (var window = new WindowHost(settings))
        {
            // Declared inside the window's block, so the world is disposed before the window it
            // draws to. A null result means creation failed, with the reason in error.
            using var world = HostRunner.CreateWorld(settings, new GameSetup(), out var error, window.ConfigureWorld)
                ?? throw new InvalidOperationException(error);
            BallManager? manager = null;
            window.BeforeFrame = () =>
            {
                seen++;
                if (manager == null)
                {
                    // The grid fills its slots some time after the scene loads, so this is tried
                    // each frame until there are slots.
                    if (world.FindFirst<GridCreator>() is { slots.Count: > 0 })
                    {
                        PlayfieldScene.FillGrid(world);
                        GameManager.Instance.GameStart?.Invoke();
                        manager = world.FindFirst<BallManager>();
                    }

                    return;
                }

                // Waits for the game to put out its own first ball, then adds at most four a frame
                // so they don't all pile up at the spawn point.
                for (var i = 0; i < 4 && manager.ballList.Count < balls && manager.ballList.Count > 0; i++)
                {
                    manager.AddNewBall();
                }

                // Set once: a later drop in the ball count doesn't restart the warm-up.
                if (ready < 0 && manager.ballList.Count >= balls)
                {
                    ready = seen;
                }

                // With ready at 100 and the defaults, recording starts at frame 401 and the quit
                // is requested at frame 1300.
                if (ready >= 0 && seen >= ready + WarmupFrames + frames)
                {
                    world.RequestQuit();
                }
            };
            window.FrameMeasured = t =>
            {
                if (ready >= 0 && seen > ready + WarmupFrames)
                {
                    total.Add(t.Seconds * 1000.0);
                    draw.Add(t.DrawSeconds * 1000.0);
                }
            };
            window.Run(world);
        }

        // Happens when the run ends before the warm-up is over, for example through an early
        // screenshot; there would be nothing to take statistics of.
        if (total.Count == 0)
        {
            Console.WriteLine("playfield-window: stopped before any frame was measured");
            return;
        }

        var (mean, p99, max) = DesktopRun.Stats(total);
        var (drawMean, drawP99, _) = DesktopRun.Stats(draw);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playfield-window: the game scene with {balls} balls, 540x960{(unthrottled ? ", unthrottled" : "")}, {total.Count} frames after {WarmupFrames} warm-up frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame mean {mean:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms (goal p99 <= 16.7 ms); drawing mean {drawMean:0.00} ms, p99 {drawP99:0.00} ms"));
        ActionManager.ClearActionManagerData();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
