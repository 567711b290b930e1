/*
 * Compares the start-up time of the game with that of a bare window by launching both as child
 * processes and reading their output. Run alternates the two launches, and Launch extracts the
 * first-frame time and the step line by regular expression. For the bare side this same program is
 * started again with "--bare", which leads Run into Bare, and Bare prints the lines in the form
 * Launch expects. Two Steps objects collect the step times from which the closing table takes its
 * medians.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Mergefall.Bench;

/// <summary>
/// Start-up time from process start to the first presented frame: the built game (<c>mergefall</c>, its own first
/// scene, hidden window, a fresh data folder each launch) beside the floor, a bare Raylib-cs window in a process of
/// its own that presents one cleared frame. Launches alternate game and floor; the first pair warms the disk cache
/// and is not counted. Also gives the median of each start-up step both log (the game's "Start-up:" line). Options:
/// [pairs=3].
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Main has already cut the benchmark's name off the arguments, so it is put back in front
        // for the relaunched process to select this benchmark again.
        if (DesktopRun.RelaunchUnderXvfb([Name, .. args], out var code))
        {
            Environment.ExitCode = code;
            return;
        }

        // Child mode, tested before the options are read, so the child shows its one window and
        // launches nothing itself.
        if (args.Length > 0 && args[0] == "--bare")
        {
            Bare();
            return;
        }

        var positional = DesktopRun.Positional(args);
        var pairs = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 3;
        var exe = DesktopRun.Executable();
        var game = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var gameSteps = new Steps();
        var bareSteps = new Steps();
        // One more round than asked for: with 3 pairs there are four, and round 0 is launched but
        // not recorded.
        for (var i = 0; i < pairs + 1; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "mergefall-bench-startup-" + Guid.NewGuid().ToString("N"));
            var (g, gs) = Launch(exe, ["--hidden", "--quit-after", "0", "--data-dir", data]);
            var (b, bs) = Launch(Environment.ProcessPath!, [Name, "--bare"]);
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }

            if (i > 0)
            {
                game.Add(g);
                bare.Add(b);
                // The ratio is taken within a pair, whose launches ran one after the other, so a
                // slow spell of the machine affects both sides. The median ratio can therefore
                // differ from the ratio of the two medians.
                ratios.Add(g / b);
                gameSteps.Add(gs);
                bareSteps.Add(bs);
            }
        }

        // Sorting makes index 0 the minimum and Count / 2 the median, or the upper of the two
        // middle values for an even count. It has to come after the ratios are computed, and at
        // least one counted pair is needed.
        game.Sort();
        bare.Sort();
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: process start to first presented frame, {pairs} launches each, alternating; min / median"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game       {game[0]:0} / {game[game.Count / 2]:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare window {bare[0]:0} / {bare[bare.Count / 2]:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  game / bare {ratios[0]:0.00} / {ratios[ratios.Count / 2]:0.00} (goal <= 2)"));
        Console.WriteLine("  steps, median ms, game | bare window:");
        // Union keeps the order of first appearance: the game's steps come first, then those that
        // only the bare window logs.
        foreach (var name in gameSteps.Names.Union(bareSteps.Names))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name,-13} {gameSteps.Median(name),6} | {bareSteps.Median(name)}"));
        }
    }

    private static (double Ms, string? Steps) Launch(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        // One stream is read in the background while the other is read here. Reading them in turn
        // could hang, with the child blocked on a full pipe that nobody empties. Both are read to
        // the end before the exit is awaited.
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The streams are searched together, so it does not matter which of them carries the
        // lines.
        var all = output.Result + err;
        var m = FirstFrame().Match(all);
        if (!m.Success)
        {
            throw new InvalidOperationException("No first-frame line from " + exe + ":\n" + all);
        }

        var steps = StepLine().Match(all);
        // Seconds become milliseconds: "0.512" gives 512. A missing step line is passed on as null
        // and does not fail the launch.
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1000.0, steps.Success ? steps.Groups[1].Value : null);
    }

    /// <summary>The floor: the least a Raylib-cs program does to show a frame, timed the way the game host times itself.</summary>
    private static void Bare()
    {
        var entry = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Mergefall");
        var window = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var present = Stopwatch.GetTimestamp();
        // The process start time and DateTime.Now are both local time, so their difference is the
        // time since the start.
        using var self = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        // What passed before this method began: total time minus the time since entry. With 0.250
        // s in total and 180 ms since entry, the runtime step is 70 ms. The two clocks are read
        // one right after the other, so that little time slips in between.
        var runtime = (seconds * 1000.0) - Stopwatch.GetElapsedTime(entry).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame presented {seconds:0.000} s after process start"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Start-up: runtime {runtime:0} ms, window {Stopwatch.GetElapsedTime(entry, window).TotalMilliseconds:0.0} ms, present {Stopwatch.GetElapsedTime(window, present).TotalMilliseconds:0.0} ms"));
        Raylib.CloseWindow();
    }

    [GeneratedRegex(@"first frame presented ([0-9.]+) s")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Captures the rest of the line; a carriage return at its end is trimmed off in Steps.Add.
    /// </summary>
    [GeneratedRegex(@"Start-up: (.*)")]
    private static partial Regex StepLine();

    /// <summary>Each step's times over the launches, from lines like "runtime 22 ms, window 90.1 ms".</summary>
    private sealed class Steps
    {
        private readonly Dictionary<string, List<double>> _times = [];

        /// <summary>
        /// Step names in the order first seen, kept apart because a dictionary guarantees no order.
        /// </summary>
        public List<string> Names { get; } = [];

        public void Add(string? line)
        {
            foreach (var part in (line ?? "").Split(", ", StringSplitOptions.RemoveEmptyEntries))
            {
                var words = part.Trim().Split(' ');
                // The last two words are the value and its unit, and the words before them form
                // the name: "load scene 12.5 ms" gives "load scene" and 12.5. Parts with fewer
                // than three words or without a number are skipped, and a null line adds nothing.
                if (words.Length < 3 || !double.TryParse(words[^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                {
                    continue;
                }

                var name = string.Join(' ', words[..^2]);
                if (!_times.TryGetValue(name, out var list))
                {
                    _times[name] = list = [];
                    Names.Add(name);
                }

                list.Add(ms);
            }
        }

        /// <summary>
        /// Returns "-" for a step that this side never logged, so the table can still show the
        /// other side's value.
        /// </summary>
        public string Median(string name)
        {
            if (!_times.TryGetValue(name, out var list))
            {
                return "-";
            }

            list.Sort();
            return list[list.Count / 2].ToString("0.0", CultureInfo.InvariantCulture);
        }
    }
}
