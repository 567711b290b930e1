using System.Diagnostics;
using System.Text;

namespace Mergefall.Desktop.Tests.Support;

/// <summary>
/// Runs the built <c>mergefall</c> executable (or a script around it) as a child process, under <c>xvfb-run</c>
/// when the machine has no display, and collects what it printed.
/// </summary>
public static class DesktopProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The built executable of the desktop project, in the same configuration as these tests.</summary>
    public static string Executable
    {
        get
        {
            var testDir = AppContext.BaseDirectory;
            var configuration = new DirectoryInfo(testDir).Parent!.Name;
            var root = new DirectoryInfo(testDir);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Mergefall.sln")))
            {
                root = root.Parent;
            }

            if (root == null)
            {
                throw new InvalidOperationException("The solution folder was not found above " + testDir);
            }

            var exe = Path.Combine(root.FullName, "src", "Desktop", "bin", configuration, "net10.0", "mergefall");
            return File.Exists(exe) ? exe : throw new FileNotFoundException("Build the desktop project first.", exe);
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the executable with no display needed (parsing only).</summary>
    public static Result Run(params string[] args) => Start(Executable, args);

    /// <summary>
    /// Starts an endless headless run of the bot on <paramref name="dataDir"/> and leaves it running; what it prints
    /// on the error stream is read and dropped so it never blocks on a full pipe.
    /// </summary>
    public static Process StartHeadlessBot(string dataDir)
    {
        var info = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--bot", "--data-dir", dataDir })
        {
            info.ArgumentList.Add(a);
        }

        var game = Process.Start(info)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs a command in an X session: the current display, or a fresh one from <c>xvfb-run</c>.</summary>
    public static Result RunWithDisplay(string program, params string[] args)
    {
        if (HasDisplay)
        {
            return Start(program, args);
        }

        string[] xvfb = ["-a", "-s", "-screen 0 1280x1024x24", program, .. args];
        return Start("xvfb-run", xvfb);
    }

    private static Result Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stdout)
                {
                    stdout.AppendLine(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stderr)
                {
                    stderr.AppendLine(e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in {Timeout.TotalSeconds} s.\n{stderr}");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public sealed record Result(int ExitCode, string Output, string Error);
}
