/*
 * Checks how RemoteManager turns the texts held by VexRemoteConfig into typed settings. Read
 * stores the given texts, adds a RemoteManager to a new scene object and calls Init, so the texts
 * must be in place before Init runs. The tests cover the defaults for absent keys, the parsing
 * rules with their warnings, and how long a manager keeps what it has read.
 * VexRemoteConfig.Instance is shared by the whole process, so its variables are emptied before and
 * after each test.
 */
using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Tests.Remote;

public sealed class RemoteManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public RemoteManagerTests() => VexRemoteConfig.Instance.variables.Clear();

    public void Dispose()
    {
        VexRemoteConfig.Instance.variables.Clear();
        _game.Dispose();
    }

    /// <summary>
    /// Builds a manager directly instead of through RemoteManager.Instance, so a test can choose
    /// its texts first; called without arguments, it leaves the config empty.
    /// </summary>
    private static RemoteManager Read(params (string Key, string? Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            VexRemoteConfig.Instance.variables[key] = value;
        }

        var manager = new SceneObject("RemoteManager").AddComponent<RemoteManager>();
        manager.Init();
        return manager;
    }

    [Fact]
    public void AbsentKeysTakeTheirDefaults()
    {
        var r = Read();
        // The tuples are compared position by position, so a setting added here needs the same
        // place in both.
        Assert.Equal(
            (45, 70, true, 100, true, true, 3f, false, true, false, 2),
            (r.RateUsRequest, r.InterstitialTime, r.InterstitialActive, r.CoffeeBreakGiftAmount, r.CoffeeBreakGiftStatus, r.CoffeeBreakTutorialState,
                r.InterstitialFillTime, r.CoffeeBreakLoadingBarStatus, r.CoffeeBreakPanelStatus, r.CoffeeBreakRWButtonStatus, r.CoffeeBreakRWButtonMultiplier));
        Assert.Equal((25, true, 1f, 1f, 1f, 1f), (r.BannerRefreshTime, r.BannerRefreshManually, r.BallLevelPriceMultiplier, r.BallPriceMultiplier, r.BrickPriceMultiplier, r.DownCubePowerMultipler));
        Assert.Equal((true, 1440, 10, 50, 100, 10, 2), (r.CrossPromoIsActive, r.CrossPromoActivationTime, r.CrossPromoDisplayTime, r.CrossPromoCooldown, r.CrossPromoLongCooldown, r.CrossPromoLongCooldownCancelCount, r.CrossPromoChangeShowCount));
        Assert.Equal([0, 1], r.CrossPromoGameFunnel);
        Assert.Equal(("", ""), (r.RateUsLinkDRD, r.RateUsLinkIOS));
        // Only the token's form is checked: six lower-case letters or digits.
        Assert.Matches("^[a-z0-9]{6}$", r.AppOpenToken);
        Assert.StartsWith("https://", r.CrossPromoJsonURL, StringComparison.Ordinal);
        Assert.EndsWith("/CrossPromo/CrossPromos.json", r.CrossPromoJsonURL, StringComparison.Ordinal);
    }

    /// <summary>
    /// A row gives a case name, key, text, expected value and whether a warning is due. Some
    /// defaults look like a parsed result, and only the warning tells them apart: "70.5" gives 70
    /// because 70 is the default, not because it was cut, and "1" gives true for the same reason.
    /// One bad piece rejects the whole funnel: "1,,2" gives the default 0, 1.
    /// </summary>
    public static TheoryData<string, string, string, object, bool> Values => new()
    {
        { "bool text in any case", RemoteManager.INTERSTITIAL_ACTIVE, " FALSE ", false, false },
        { "1 is not a bool text", RemoteManager.INTERSTITIAL_ACTIVE, "1", true, true },
        { "int with white space and sign", RemoteManager.INTERSTITIAL_TIME, " +80 ", 80, false },
        { "70.5 is not an int", RemoteManager.INTERSTITIAL_TIME, "70.5", 70, true },
        { "int too large", RemoteManager.RATE_US_REQUEST, "99999999999", 45, true },
        { "float with a decimal point", RemoteManager.BALL_PRICE_MULTIPLIER, "1.5", 1.5f, false },
        { "the comma separates thousands", RemoteManager.BALL_PRICE_MULTIPLIER, "1,5", 15f, false },
        { "multiplier 0 is a value", RemoteManager.BRICK_PRICE_MULTIPLIER, "0", 0f, false },
        { "negative multiplier", RemoteManager.BRICK_PRICE_MULTIPLIER, "-2", 1f, true },
        { "negative multiplier in parentheses", RemoteManager.BALL_LEVEL_PRICE_MULTIPLIER, "(3)", 1f, true },
        { "multiplier not finite", RemoteManager.BALL_PRICE_MULTIPLIER, "Infinity", 1f, true },
        { "negative cube power is read as given", RemoteManager.DOWN_CUBE_POWER_MULTIPLIER, "-2", -2f, false },
        { "an empty text stays empty", RemoteManager.RATE_US_LINK_DRD, "", "", false },
        { "funnel", RemoteManager.CP_GAME_FUNNEL, "2,0", new[] { 2, 0 }, false },
        { "funnel with spaces", RemoteManager.CP_GAME_FUNNEL, "1 , 0", new[] { 1, 0 }, false },
        { "funnel with an empty piece", RemoteManager.CP_GAME_FUNNEL, "1,,2", new[] { 0, 1 }, true },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesAreReadByTheirTypesRuleAndAWrongFormGivesTheDefaultWithAWarning(string name, string key, string text, object expected, bool warned)
    {
        _ = name;
        using var log = new LogLines();
        var r = Read((key, text));
        // Picks the property fed by the key. The last arm takes any key not named above, so a new
        // key in the table needs its own arm or it is compared with the funnel.
        object actual = key switch
        {
            RemoteManager.INTERSTITIAL_ACTIVE => r.InterstitialActive,
            RemoteManager.INTERSTITIAL_TIME => r.InterstitialTime,
            RemoteManager.RATE_US_REQUEST => r.RateUsRequest,
            RemoteManager.BALL_PRICE_MULTIPLIER => r.BallPriceMultiplier,
            RemoteManager.BRICK_PRICE_MULTIPLIER => r.BrickPriceMultiplier,
            RemoteManager.BALL_LEVEL_PRICE_MULTIPLIER => r.BallLevelPriceMultiplier,
            RemoteManager.DOWN_CUBE_POWER_MULTIPLIER => r.DownCubePowerMultipler,
            RemoteManager.RATE_US_LINK_DRD => r.RateUsLinkDRD,
            _ => r.CrossPromoGameFunnel,
        };
        Assert.Equal(expected, actual);
        // The warning must name the key, so warnings about other settings do not count.
        Assert.Equal(warned, log.At(LogLevel.Warning).Any(l => l.Contains(key, StringComparison.Ordinal)));
    }

    [Fact]
    public void ARegistryKeepsItsSnapshotAndTheNextSceneReadsAgain()
    {
        VexRemoteConfig.Instance.variables[RemoteManager.INTERSTITIAL_TIME] = "30";
        // The first access creates the manager, which reads 30; the 40 stored afterwards must not
        // reach it.
        var first = RemoteManager.Instance;
        VexRemoteConfig.Instance.variables[RemoteManager.INTERSTITIAL_TIME] = "40";
        Assert.Same(first, RemoteManager.Instance);
        Assert.Equal(30, first.InterstitialTime);

        // Loading another scene ends the old manager's use, so the next access to Instance gives a
        // new one that reads 40.
        _game.World.Scenes.Register(0, "Empty", _ => { });
        _game.World.Scenes.LoadSceneNow(0);
        Assert.NotSame(first, RemoteManager.Instance);
        Assert.Equal(40, RemoteManager.Instance.InterstitialTime);
    }
}
