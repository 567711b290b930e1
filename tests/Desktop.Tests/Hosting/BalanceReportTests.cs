using System.Globalization;
using Mergefall.Desktop.Hosting;
using Mergefall.Desktop.Tests.Support;
using Mergefall.Platform.Hosting;

namespace Mergefall.Desktop.Tests.Hosting;

/// <summary>The balance report of a headless bot run: a row per game minute that adds up, and a chart beside it.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-balance-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void FourMinutesOfTheBotGiveARowPerGameMinuteWhoseMoneyAddsUpAndAChart()
    {
        var report = Path.Combine(_folder, "report");

        // A process of its own, as a balance run is made: the game's hub and start-up state are per process.
        // Full-screen ads hold the game's time, so there are none; half a minute more covers the chest panels' stops.
        var run = DesktopProcess.Run("--headless", "--bot", "--seconds", "270", "--ad-fill", "0", "--data-dir", Path.Combine(_folder, "data"), "--balance-report", report);

        Assert.True(run.ExitCode == 0, run.Error);
        var lines = File.ReadAllLines(Path.Combine(report, BalanceReport.CsvName));
        Assert.Equal("minute,money,BuyBall_level,BuyBall_price,BuyBrick_level,BuyBrick_price,BuyBallLevel_level,BuyBallLevel_price,balls,cubes_broken,money_per_minute", lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',').Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // A row per game minute: panels and breaks hold the game's time, so the run gives about four of them.
        Assert.InRange(rows.Length, 3, 6);
        Assert.Equal(Enumerable.Range(0, rows.Length).Select(i => (long)i), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.True(r[1] >= 0 && r[10] >= 0, "money and income are never negative"));

        // The bot bought something in four minutes, and what it earned pays for it: the income of each minute
        // is the change of money plus what was spent.
        Assert.True(rows[^1][2] + rows[^1][4] + rows[^1][6] > rows[0][2] + rows[0][4] + rows[0][6]);
        Assert.True(rows.Skip(1).Sum(r => r[10]) >= rows[^1][1] - rows[0][1]);
        Assert.True(rows[^1][8] >= 1, "no ball in the field");

        var png = PngImage.Load(Path.Combine(report, BalanceReport.ChartName));
        Assert.True(png.Width >= 800 && png.Height >= 600);
        Assert.True(png.DistinctColours() > 8, "the chart is blank");
    }
}
