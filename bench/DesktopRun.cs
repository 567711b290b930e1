using System.Diagnostics;

namespace Mergefall.Bench;

/// <summary>Helpers of the window benchmarks: a display to run on, and the built executable.</summary>
internal static class DesktopRun
{
    /// <summary>
    /// True when the caller should stop because the benchmark was started again under <c>xvfb-run</c> (no display here);
    /// <paramref name="exitCode"/> is then that run's exit code.
    /// </summary>
    public static bool RelaunchUnderXvfb(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath!, .. args])
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        p.WaitForExit();
        exitCode = p.ExitCode;
        return true;
    }

    /// <summary>The desktop executable built beside this benchmark (same configuration).</summary>
    public static string Executable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = dir.Parent!.Name;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mergefall.sln")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, "src", "Desktop", "bin", configuration, "net10.0", "mergefall");
    }

    public static (double Mean, double P99, double Max) Stats(List<double> values)
    {
        values.Sort();
        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }

        var p99 = values[Math.Min(values.Count - 1, (int)Math.Ceiling(values.Count * 0.99) - 1)];
        return (sum / values.Count, p99, values[^1]);
    }
}
