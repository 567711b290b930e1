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

    /// <summary>
    /// Runs this benchmark executable again with <paramref name="args"/> (on the same display), passes on the lines
    /// that start with one of <paramref name="echo"/>, and returns the text after <paramref name="tag"/> on the line that
    /// starts with it, or null.
    /// </summary>
    public static string? RunSelf(string[] args, string tag, string[]? echo = null) => RunSelf(Environment.ProcessPath!, args, tag, echo);

    /// <summary>As <see cref="RunSelf(string[], string, string[])"/>, with the benchmark executable <paramref name="exe"/>.</summary>
    public static string? RunSelf(string exe, string[] args, string tag, string[]? echo = null)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        string? result = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(tag, StringComparison.Ordinal))
            {
                result = line[tag.Length..];
            }
            else if (echo != null && Array.Exists(echo, e => line.StartsWith(e, StringComparison.Ordinal)))
            {
                Console.WriteLine("  " + line);
            }
        }

        p.WaitForExit();
        return result;
    }

    /// <summary>The arguments that are neither options nor the values of the named options.</summary>
    public static string[] Positional(string[] args, params string[] optionsWithValue)
    {
        var list = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (Array.IndexOf(optionsWithValue, args[i]) >= 0)
            {
                i++;
            }
            else if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                list.Add(args[i]);
            }
        }

        return [.. list];
    }

    /// <summary>The value after the option <paramref name="name"/>, or null.</summary>
    public static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>The value below which the fraction <paramref name="q"/> of <paramref name="values"/> lies (sorts the list).</summary>
    public static double Percentile(List<double> values, double q)
    {
        values.Sort();
        return values[Math.Clamp((int)Math.Ceiling(values.Count * q) - 1, 0, values.Count - 1)];
    }

    /// <summary>The median of one column over several runs' rows.</summary>
    public static double Median(List<double[]> runs, int column)
    {
        var values = runs.ConvertAll(r => r[column]);
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>The smallest value of one column over several runs' rows.</summary>
    public static double Min(List<double[]> runs, int column)
    {
        var min = double.MaxValue;
        foreach (var r in runs)
        {
            min = Math.Min(min, r[column]);
        }

        return min;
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
