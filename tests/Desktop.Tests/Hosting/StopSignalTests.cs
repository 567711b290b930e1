/*
 * Starts the game as a separate headless process, waits until its preferences file appears, sends
 * it a signal with the system's kill command and checks that it ended by its own shutdown. The
 * process and the test share one temporary folder, which holds the preferences and the log and is
 * deleted after each case.
 */
using System.Diagnostics;
using Mergefall.Desktop.Tests.Support;

namespace Mergefall.Desktop.Tests.Hosting;

/// <summary>SIGTERM and SIGINT end the game as closing the window does: the loop stops and the host shuts down.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalEndsAnEndlessRunNormallyWithItsPreferencesOnTheDisk(string signal)
    {
        using var game = DesktopProcess.StartHeadlessBot(_folder);
        var prefs = Path.Combine(_folder, "prefs.json");
        var started = Stopwatch.StartNew();
        // The file shows that play is under way. The wait also ends after a minute or when the
        // game exits early, and the assertion below then reports a missing file.
        while (!File.Exists(prefs) && started.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            Thread.Sleep(50);
        }

        Assert.True(File.Exists(prefs), "the game never wrote its preferences");
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(30_000), "the game did not stop");
        // A process that the signal itself ended would report 128 plus the signal's number, such
        // as 143 for TERM.
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Headless: ran", File.ReadAllText(Path.Combine(_folder, "log.txt")), StringComparison.Ordinal);
    }
}
