using System.Diagnostics;
using System.Text.Json;
using Mergefall.Desktop.Tests.Support;

namespace Mergefall.Desktop.Tests.Hosting;

/// <summary>A hard kill during play keeps the preferences the background writer had already put on the disk.</summary>
public sealed class KillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void PreferencesWrittenDuringPlaySurviveAKillRightAfterTheWrite()
    {
        using var game = DesktopProcess.StartHeadlessBot(_folder);
        var prefs = Path.Combine(_folder, "prefs.json");
        var started = Stopwatch.StartNew();
        string? last = null;
        var writes = 0;

        // Each new content seen is a write the writer finished (the rename is what makes it visible); after a
        // few of them during play, the process is killed at once.
        while (writes < 3 && started.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            var now = TryRead(prefs);
            if (now != null && now != last)
            {
                last = now;
                writes++;
            }

            Thread.Sleep(2);
        }

        game.Kill();
        Assert.True(game.WaitForExit(30_000), "the game did not stop");
        Assert.True(writes >= 3, $"the game wrote its preferences {writes} time(s) in a minute of play");

        // What was seen is there, or a later whole write that landed before the kill.
        var after = File.ReadAllText(prefs);
        var money = Money(after);
        Assert.True(after == last || money.HasValue, "the preferences after the kill are not a whole file");
        Assert.Equal(Money(last!).HasValue, money.HasValue);
    }

    private static string? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static int? Money(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty("Money", out var m) ? m.GetInt32() : null;
    }
}
