using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Mergefall.Bench;

/// <summary>
/// Start-up time of the window: from process start to the first presented frame, as the host reports it, over
/// several launches of the built <c>mergefall</c> (hidden window, demonstration scene). Options: [runs] [--msaa].
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public void Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (DesktopRun.RelaunchUnderXvfb([Name, .. args], out var code))
        {
            Environment.ExitCode = code;
            return;
        }

        var positional = Array.FindAll(args, a => !a.StartsWith("--", StringComparison.Ordinal));
        var runs = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 10;
        var msaa = Array.IndexOf(args, "--msaa") >= 0;
        var exe = DesktopRun.Executable();
        var data = Path.Combine(Path.GetTempPath(), "mergefall-bench");
        var times = new List<double>();
        for (var i = 0; i < runs + 1; i++)
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in (string[])["--demo", "--hidden", "--quit-after", "0", "--data-dir", data, .. (msaa ? ["--msaa"] : Array.Empty<string>())])
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var m = FirstFrame().Match(err);
            if (!m.Success)
            {
                throw new InvalidOperationException("No first-frame line from " + exe + ":\n" + err);
            }

            // The first launch warms the disk cache and is not counted.
            if (i > 0)
            {
                times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1000.0);
            }
        }

        var (mean, _, max) = DesktopRun.Stats(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: process start to first presented frame over {runs} launches{(msaa ? " (MSAA 4x)" : "")}: mean {mean:0} ms, median {times[times.Count / 2]:0} ms, min {times[0]:0} ms, max {max:0} ms (goal <= 500 ms)"));
    }

    [GeneratedRegex(@"first frame presented ([0-9.]+) s")]
    private static partial Regex FirstFrame();
}
