/*
 * Pins the upgrade price formula, the loading of price assets, the short number texts and the
 * purchase event names. Prices are tested first on data built in memory by the Prices helper, then
 * on assets read from a temporary content folder and on the ones shipped with the game. The number
 * tests share one table, which feeds both the short format and the label texts that reuse strings.
 * Only the asset tests start a GameFixture; the others call their target directly.
 */
using System.Globalization;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Assets;

namespace Mergefall.Game.Tests.Progress;

public sealed class UpgradePriceTests
{
    // maxLevel 10, maxPrice 100, a straight curve from 0 to 1, fixed prices [10, 20, 40].
    private static UpgradeButtonData Prices(int maxLevel = 10, int maxPrice = 100, params int[] fixedPrices)
    {
        var data = new UpgradeButtonData
        {
            maxLevel = maxLevel,
            maxPrice = maxPrice,
            priceCurve = KeyframeCurve.Linear(0f, 0f, 1f, 1f),
            PrefixedPrices = fixedPrices.Length > 0 ? [.. fixedPrices] : [],
        };
        // GetPrice builds on lastPrefixedPrice, which has to be refreshed after the list is
        // filled; loaded assets get this without a call from the test.
        data.RefreshLastPrefixedPrice();
        return data;
    }

    /// <summary>
    /// Levels inside the fixed list return that entry. Past it the price is last fixed + multiplier
    /// x (level / maxLevel) x maxPrice + curve((level % maxLevel + 1) / maxLevel) x maxPrice, with
    /// whole-number division. Level 12 at 1.5 gives 40 + 1.5 x 1 x 100 + 0.3 x 100 = 220. Results
    /// are held between 0 and int.MaxValue.
    /// </summary>
    public static TheoryData<string, UpgradeButtonData, int, float, int> Table => new()
    {
        { "a fixed price", Prices(10, 100, 10, 20, 40), 1, 1.5f, 20 },
        { "level N-1: the last fixed price", Prices(10, 100, 10, 20, 40), 2, 1.5f, 40 },
        { "level N: last fixed price + the curve", Prices(10, 100, 10, 20, 40), 3, 1.5f, 80 },
        { "level N+1", Prices(10, 100, 10, 20, 40), 4, 1.5f, 90 },
        { "the second cycle adds maxPrice x M", Prices(10, 100, 10, 20, 40), 12, 1.5f, 220 },
        { "the curve repeats: end of the first cycle", Prices(10, 100, 10, 20, 40), 9, 1f, 140 },
        { "the curve repeats: start of the second", Prices(10, 100, 10, 20, 40), 10, 1f, 150 },
        { "no fixed prices: base 0", Prices(10, 100), 0, 1f, 10 },
        { "maxLevel 1: base + M x L x maxPrice + curve(1) x maxPrice", Prices(1, 100, 5), 3, 2f, 5 + 600 + 100 },
        { "multiplier 0 leaves the base and the curve", Prices(10, 100, 10, 20, 40), 25, 0f, 40 + 60 },
        { "a huge multiplier stops at int.MaxValue", Prices(10, 100, 10), 50, 1e30f, int.MaxValue },
        { "a level whose int product wraps stays at the top", Prices(10, 1_000_000_000, 10), 2_000_000_000, 1f, int.MaxValue },
        { "a negative fixed price is 0", Prices(10, 100, -7), 0, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void PricesFollowTheFixedListThenTheRepeatingCurve(string name, UpgradeButtonData data, int level, float multiplier, int price)
    {
        // The name only labels the case in the test report; the discard keeps the parameter from
        // counting as unused.
        _ = name;
        Assert.Equal(price, data.GetPrice(level, multiplier));
    }

    [Fact]
    public void APriceAssetWithoutLevelsPerCycleIsRefusedWhenItLoads()
    {
        // The random suffix keeps parallel or repeated runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "mergefall-prices-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Upgrades"));
        File.WriteAllText(Path.Combine(root, "Upgrades", "BuyBrick.json"), """{ "upgradeType": 1, "maxLevel": 0, "maxPrice": 100, "PrefixedPrices": [5, 9] }""");
        // The valid neighbour shows that the folder itself is readable, so the null for BuyBrick
        // comes from its maxLevel of 0 and not from a wrong root.
        File.WriteAllText(Path.Combine(root, "Upgrades", "BuyBall.json"), """{ "upgradeType": 0, "maxLevel": 4, "maxPrice": 100, "PrefixedPrices": [5, 9] }""");
        using var game = new GameFixture();
        using var log = new LogLines();
        try
        {
            game.World.GetSystem<AssetLibrary>().ContentRoot = root;
            Assert.Null(Assets.Load<UpgradeButtonData>("Upgrades/BuyBrick"));
            // The error must name both the asset and the field, so whoever edits the file can find
            // the mistake.
            Assert.Contains(log.At(LogLevel.Error), l => l.Contains("Upgrades/BuyBrick", StringComparison.Ordinal) && l.Contains("maxLevel", StringComparison.Ordinal));
            Assert.Equal(9, Assets.Load<UpgradeButtonData>("Upgrades/BuyBall")!.lastPrefixedPrice);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheShippedPriceAssetsLoadWithTheirFixedPricesFirst()
    {
        using var game = new GameFixture();
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            // The asset's file name has to equal the enum member's name; a new UpgradeType without
            // such an asset fails here.
            var data = Assets.Load<UpgradeButtonData>("Upgrades/" + type);
            Assert.NotNull(data);
            Assert.Equal(type, data.upgradeType);
            Assert.NotEmpty(data.upgradeName);
            Assert.Equal(data.PrefixedPrices[0], data.GetPrice(0, 1f));
            Assert.Equal(data.PrefixedPrices[^1], data.lastPrefixedPrice);

            // Past the list the prices keep rising from cycle to cycle.
            var n = data.PrefixedPrices.Count;
            // Both levels sit at the same point of the curve, exactly one cycle apart, so the
            // difference comes from the per-cycle rise alone.
            Assert.True(data.GetPrice(n + data.maxLevel, 1f) > data.GetPrice(n, 1f));
        }
    }

    /// <summary>
    /// Digits are cut, not rounded: 12345 is 12.345K and reads 12.34K, and 999999 stays 999.99K
    /// instead of jumping to 1000K. Negative values read as 0.
    /// </summary>
    public static TheoryData<int, string> Numbers => new()
    {
        { 0, "0" },
        { -5, "0" },
        { 150, "150" },
        { 1000, "1K" },
        { 1500, "1.5K" },
        { 12345, "12.34K" },
        { 999999, "999.99K" },
        { 1000000, "1M" },
        { 2147483647, "2.14B" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheShortFormatCutsToTwoDecimalsWithASuffixPerThousand(int value, string text) =>
        Assert.Equal(text, CalcUtils.FormatNumber(value));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void CounterTextsReadAsBeforeAndAnUnchangedTextIsKept(int value, string text)
    {
        Assert.Equal(" " + text, CalcUtils.SpacedNumber(value, null));

        // What the label already shows comes back as it is (below 1000, the kept text does).
        var shown = " " + text;
        // Small values come from a cache, so two calls yield the same instance even when the
        // caller passes an equal text. From 1000 up, and for negatives, the passed text itself is
        // returned, which saves a new string.
        Assert.Same(value is >= 0 and < 1000 ? CalcUtils.SpacedNumber(value, null) : shown, CalcUtils.SpacedNumber(value, shown));

        var dollar = NumberText.Dollar(value, null);
        // Unlike the short format, the dollar text keeps all digits and the sign: -5 gives "$-5".
        Assert.Equal("$" + value.ToString(CultureInfo.InvariantCulture), dollar);
        // Copies the characters into a new object, so Assert.Same can tell the cached string from
        // the one handed in.
        var shownDollar = new string(dollar.AsSpan());
        Assert.Same(value is >= 0 and < NumberText.CachedCount ? dollar : shownDollar, NumberText.Dollar(value, shownDollar));
    }

    /// <summary>
    /// The inputs are 2^50 and 2^60, which a float holds exactly. 2^50 is about 1.1259 x 10^15 and
    /// is cut to 1.12 with "aa"; three more zeros move on to "ab".
    /// </summary>
    [Theory]
    [InlineData(1500f, "1.5K")]
    [InlineData(1125899906842624f, "1.12aa")]
    [InlineData(1152921504606846976f, "1.15ab")]
    public void FloatsGoPastTrillionsWithTwoLetters(float value, string text) =>
        Assert.Equal(text, CalcUtils.FormatNumber(value));

    /// <summary>
    /// Only the brick event carries the level, and "_rw" is added at the end when a rewarded ad
    /// paid. A value outside the enum gives an empty name instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.BuyBall, false, 3, "buy_ball")]
    [InlineData(UpgradeType.BuyBrick, false, 1, "buy_brick_1")]
    [InlineData(UpgradeType.BuyBrick, true, 12, "buy_brick_12_rw")]
    [InlineData(UpgradeType.BuyBallLevel, true, 2, "buy_ball_level_rw")]
    [InlineData((UpgradeType)9, false, 1, "")]
    public void PurchaseEventNames(UpgradeType type, bool rwUsed, int level, string name) =>
        Assert.Equal(name, VexEnum.GetEventName(type, rwUsed, level));
}
