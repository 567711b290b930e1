using System.Globalization;

namespace Mergefall.Bench;

/// <summary>
/// One run of <c>game-screen</c> as two processes of the same play (the game is deterministic) with the interface's
/// blocks swapped between them: every counted game frame is timed once with the interface and once without, so the
/// two variants hold the very same frames (chests, breaks and writes included) and their difference is the
/// interface's. Frames are matched by their index from the start of measuring; a frame counted in only one of the
/// processes (the last few before quitting) is left out of both variants.
/// </summary>
internal sealed class ScreenFrames
{
    private readonly Dictionary<int, Frame>?[] _byPhase = new Dictionary<int, Frame>?[2];

    /// <summary>Whether both processes wrote their frames.</summary>
    public bool Complete => _byPhase[0] != null && _byPhase[1] != null;

    /// <summary>Reads the frames one process wrote (a line each: index, interface on, steady play, milliseconds), if it wrote any.</summary>
    public void Read(string file, int phase)
    {
        if (!File.Exists(file))
        {
            return;
        }

        var frames = new Dictionary<int, Frame>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ');
            frames[int.Parse(f[0], CultureInfo.InvariantCulture)] = new Frame(f[1] == "1", f[2] == "1", double.Parse(f[3], CultureInfo.InvariantCulture));
        }

        _byPhase[phase] = frames;
    }

    /// <summary>The frames of each variant, over the frames counted in both processes (in steady play in both, if asked).</summary>
    public void Collect(List<double> field, List<double> screen, bool steadyOnly)
    {
        var a = _byPhase[0]!;
        var b = _byPhase[1]!;
        foreach (var (index, x) in a)
        {
            if (!b.TryGetValue(index, out var y) || x.Screen == y.Screen || (steadyOnly && !(x.Steady && y.Steady)))
            {
                continue;
            }

            (x.Screen ? screen : field).Add(x.Ms);
            (y.Screen ? screen : field).Add(y.Ms);
        }
    }

    /// <summary>Prints each run's p50 and p99 of both variants and what the interface adds, their median and spread, then the same over all runs' frames pooled.</summary>
    public static void Report(List<ScreenFrames> runs)
    {
        if (runs.Count == 0)
        {
            Console.WriteLine("  paired runs: none (this build writes no frames)");
            return;
        }

        Console.WriteLine("  paired runs (two processes each, the interface's blocks swapped: both variants time the same game frames):");
        foreach (var steady in new[] { false, true })
        {
            var fieldAll = new List<double>();
            var screenAll = new List<double>();
            var p50 = new List<double>();
            var p99 = new List<double>();
            var each = new List<string>();
            foreach (var run in runs)
            {
                var field = new List<double>();
                var screen = new List<double>();
                run.Collect(field, screen, steady);
                if (field.Count == 0)
                {
                    continue;
                }

                fieldAll.AddRange(field);
                screenAll.AddRange(screen);
                var (f50, f99, s50, s99) = (DesktopRun.Percentile(field, 0.5), DesktopRun.Percentile(field, 0.99), DesktopRun.Percentile(screen, 0.5), DesktopRun.Percentile(screen, 0.99));
                p50.Add(s50 - f50);
                p99.Add(s99 - f99);
                each.Add(string.Create(CultureInfo.InvariantCulture, $"{f50:0.00}/{f99:0.00} {s50:0.00}/{s99:0.00} ({field.Count})"));
            }

            if (fieldAll.Count == 0)
            {
                continue;
            }

            var what = steady ? "steady play only" : "all frames";
            Console.WriteLine($"    {what}, field p50/p99 then screen p50/p99 ms (frames per variant), per run: {string.Join("; ", each)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"      the screen adds, per run -> median [spread]: p50 {Spread(p50)}; p99 {Spread(p99)}"));
            var (pf50, pf99, ps50, ps99) = (DesktopRun.Percentile(fieldAll, 0.5), DesktopRun.Percentile(fieldAll, 0.99), DesktopRun.Percentile(screenAll, 0.5), DesktopRun.Percentile(screenAll, 0.99));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"      pooled over the runs ({fieldAll.Count} frames per variant): field {pf50:0.00} / {pf99:0.00}, screen {ps50:0.00} / {ps99:0.00}; the screen adds p50 {ps50 - pf50:+0.00;-0.00} ms, p99 {ps99 - pf99:+0.00;-0.00} ms"));
        }
    }

    private static string Spread(List<double> values)
    {
        var each = string.Join(" ", values.ConvertAll(v => v.ToString("+0.00;-0.00", CultureInfo.InvariantCulture)));
        var sorted = new List<double>(values);
        sorted.Sort();
        var median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{each} -> {median:+0.00;-0.00} [{sorted[^1] - sorted[0]:0.00}]");
    }

    private readonly record struct Frame(bool Screen, bool Steady, double Ms);
}
