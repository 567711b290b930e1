/*
 * Draws the minutes of a bot run as two plots in one PNG. BalanceReport.Write calls Save after it
 * has created the folder and written the CSV. Save takes the minutes once as the shared x values,
 * then hands Line one column of the rows at a time, and Line returns the plotted line so that Save
 * can restyle it or move it to another axis.
 */
using ScottPlot;

namespace Mergefall.Desktop.Hosting;

/// <summary>The balance report's chart: money, income and prices above; levels, balls and cubes broken below.</summary>
internal static class BalanceChart
{
    private const int Width = 1400;
    private const int Height = 1100;

    public static void Save(IReadOnlyList<BalanceReport.Row> rows, string path)
    {
        var minutes = rows.Select(r => (double)r.Minute).ToArray();
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var money = multiplot.GetPlot(0);
        var counts = multiplot.GetPlot(1);

        Line(money, minutes, rows.Select(r => (double)r.Money), "money");
        Line(money, minutes, rows.Select(r => (double)r.MoneyPerMinute), "money per minute");
        // The indexes into Prices and Levels follow BalanceReport.Types: 0 is BuyBall, 1 is
        // BuyBrick, 2 is BuyBallLevel. A change of that order must be repeated here, or the
        // legends name the wrong lines.
        Line(money, minutes, rows.Select(r => (double)r.Prices[0]), "ball price");
        Line(money, minutes, rows.Select(r => (double)r.Prices[1]), "brick price");
        Line(money, minutes, rows.Select(r => (double)r.Prices[2]), "ball level price");
        money.Title("Money and prices");
        money.YLabel("coins");

        Line(counts, minutes, rows.Select(r => (double)r.Levels[0]), "ball upgrade level");
        Line(counts, minutes, rows.Select(r => (double)r.Levels[1]), "brick upgrade level");
        Line(counts, minutes, rows.Select(r => (double)r.Levels[2]), "ball level upgrade level");
        // Dashed: one ball comes with each ball upgrade, so this line lies on that one.
        Line(counts, minutes, rows.Select(r => (double)r.Balls), "balls").LinePattern = LinePattern.Dashed;
        var broken = Line(counts, minutes, rows.Select(r => (double)r.CubesBroken), "cubes broken (right)");
        // Cubes broken gets the right axis, so its scale is independent of the levels and balls on
        // the left.
        broken.Axes.YAxis = counts.Axes.Right;
        counts.Title("Upgrades, balls and cubes");
        counts.XLabel("game minute");
        counts.YLabel("level / count");
        counts.Axes.Right.Label.Text = "cubes broken";

        foreach (var plot in new[] { money, counts })
        {
            plot.ShowLegend(Alignment.UpperLeft);
            plot.Axes.Margins(bottom: 0);
        }

        multiplot.SavePng(path, Width, Height);
    }

    private static ScottPlot.Plottables.Scatter Line(Plot plot, double[] xs, IEnumerable<double> ys, string name)
    {
        // The lazy sequence is read once here; it must yield as many values as xs holds.
        var line = plot.Add.ScatterLine(xs, ys.ToArray());
        line.LegendText = name;
        line.LineWidth = 2;
        return line;
    }
}
