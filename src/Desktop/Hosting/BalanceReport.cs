using System.Globalization;
using System.Text;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The pacing of a headless bot run for whoever tunes the prices: one row per minute of game time (money, each
/// upgrade's level and price, balls, cubes broken, money earned in that minute) written as balance.csv, and a
/// chart of it as balance.png, both in the report folder.
/// </summary>
internal sealed class BalanceReport
{
    public const string CsvName = "balance.csv";
    public const string ChartName = "balance.png";

    private const float Minute = 60f;
    private static readonly UpgradeType[] Types = [UpgradeType.BuyBall, UpgradeType.BuyBrick, UpgradeType.BuyBallLevel];

    private readonly World _world;
    private readonly string _folder;
    private readonly List<Row> _rows = [];
    private int _nextMinute;
    private Row? _last;

    public BalanceReport(World world, string folder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _world = world;
        _folder = folder;
    }

    /// <summary>The rows taken so far.</summary>
    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>After each frame: takes a row at every whole minute of game time, from the first frame of play.</summary>
    public void AfterFrame()
    {
        if (_world.Clock.Time + 1e-3f < _nextMinute * Minute || Sample(_nextMinute) is not { } row)
        {
            return;
        }

        _rows.Add(row);
        _last = row;
        _nextMinute++;
    }

    /// <summary>Writes the table and the chart; returns the paths written.</summary>
    public (string Csv, string Chart) Write()
    {
        Directory.CreateDirectory(_folder);
        var csv = Path.Combine(_folder, CsvName);
        File.WriteAllText(csv, ToCsv(_rows));
        var chart = Path.Combine(_folder, ChartName);
        BalanceChart.Save(_rows, chart);
        return (csv, chart);
    }

    /// <summary>The table as text, invariant culture, one header line.</summary>
    public static string ToCsv(IReadOnlyList<Row> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder("minute,money");
        foreach (var type in Types)
        {
            text.Append(CultureInfo.InvariantCulture, $",{type}_level,{type}_price");
        }

        text.Append(",balls,cubes_broken,money_per_minute\n");
        foreach (var r in rows)
        {
            text.Append(CultureInfo.InvariantCulture, $"{r.Minute},{r.Money}");
            for (var i = 0; i < Types.Length; i++)
            {
                text.Append(CultureInfo.InvariantCulture, $",{r.Levels[i]},{r.Prices[i]}");
            }

            text.Append(CultureInfo.InvariantCulture, $",{r.Balls},{r.CubesBroken},{r.MoneyPerMinute}\n");
        }

        return text.ToString();
    }

    // A row of the game as it stands, or null while the game scene is not up yet.
    private Row? Sample(int minute)
    {
        var row = _world.FindFirst<UpgradeSystemController>(includeInactive: true);
        var data = GameDataController.Instance?.gameData;
        if (row == null || data == null || row.buttons.Count == 0)
        {
            return null;
        }

        var levels = new int[Types.Length];
        var prices = new int[Types.Length];
        long spent = 0;
        for (var i = 0; i < Types.Length; i++)
        {
            var button = row.buttons.Find(b => b.upgradeButtonData.upgradeType == Types[i]);
            if (button == null)
            {
                continue;
            }

            var price = button.upgradeButtonData;
            levels[i] = price.GetLevel();
            prices[i] = price.GetPrice();

            // What the purchases since the last row cost: the price at each level passed.
            var multiplier = price.GetRemoteMultiplier();
            for (var level = _last?.Levels[i] ?? levels[i]; level < levels[i]; level++)
            {
                spent += price.GetPrice(level, multiplier);
            }
        }

        var money = PrefManager.GetMoney();
        var earned = _last == null ? 0 : money - _last.Money + spent;
        var balls = _world.FindFirst<BallManager>()?.ballList.Count ?? 0;
        return new Row(minute, money, levels, prices, balls, data.DownBreakedCubeNumber, earned);
    }

    /// <summary>One minute of the run.</summary>
    internal sealed record Row(int Minute, int Money, int[] Levels, int[] Prices, int Balls, int CubesBroken, long MoneyPerMinute);
}
