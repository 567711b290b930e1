using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Assets;

namespace Mergefall.Game.Progress;

/// <summary>
/// The prices of one upgrade: fixed prices for the first levels, then a curve that repeats every
/// <see cref="maxLevel"/> levels, each completed cycle adding <see cref="maxPrice"/> times the remote multiplier.
/// </summary>
public class UpgradeButtonData : Asset
{
    public UpgradeType upgradeType;

    /// <summary>The name the button shows.</summary>
    public string upgradeName = "";

    /// <summary>The price shape within one cycle, read at t in (0, 1].</summary>
    public KeyframeCurve priceCurve = new();

    /// <summary>Levels per cycle; an asset with less than 1 is refused when it loads.</summary>
    public int maxLevel = 1;

    /// <summary>The curve's scale and the price step of each completed cycle.</summary>
    public int maxPrice;

    /// <summary>Fixed prices: entry i is the price at level i.</summary>
    public List<int> PrefixedPrices = [];

    /// <summary>The base of computed prices: the last fixed price, or 0 without any. Not stored in the asset.</summary>
    [NonSerialized]
    public int lastPrefixedPrice;

    /// <summary>The upgrade's saved level.</summary>
    public int GetLevel() => GameDataController.Instance!.GetUpgradeData(upgradeType).Level;

    /// <summary>The price of the next purchase at the saved level.</summary>
    public int GetPrice() => GetPrice(GetLevel(), GetRemoteMultiplier());

    /// <summary>
    /// The price at <paramref name="level"/> with the multiplier <paramref name="multiplier"/>. Worked in 64 bits
    /// and clamped to [0, <see cref="int.MaxValue"/>]: at high levels the products pass the int range, and a price
    /// that wrapped negative would make every purchase possible and add money instead of taking it.
    /// </summary>
    public int GetPrice(int level, float multiplier)
    {
        var count = PrefixedPrices.Count;
        level = Math.Max(0, level);
        if (count > 0 && level < count)
        {
            return Math.Max(0, PrefixedPrices[level]);
        }

        // Float products as the price rule is written, so that 0.7 x 100 is 70 as expected, not 69.
        var t = (float)((level % maxLevel) + 1) / maxLevel;
        var curvePart = Truncate(priceCurve.Evaluate(t) * maxPrice);
        var cyclePart = (long)(level / maxLevel) * maxPrice;
        var total = Truncate((multiplier * (float)cyclePart) + (float)curvePart);
        return ClampToInt((double)lastPrefixedPrice + total);
    }

    /// <summary>The remote multiplier of this upgrade's growing part; 1 for a type without one.</summary>
    public float GetRemoteMultiplier() => upgradeType switch
    {
        UpgradeType.BuyBall => RemoteManager.Instance.BallPriceMultiplier,
        UpgradeType.BuyBrick => RemoteManager.Instance.BrickPriceMultiplier,
        UpgradeType.BuyBallLevel => RemoteManager.Instance.BallLevelPriceMultiplier,
        _ => 1f,
    };

    /// <summary>Keeps <see cref="lastPrefixedPrice"/> in step with the list; call after changing the list in code.</summary>
    public void RefreshLastPrefixedPrice() => lastPrefixedPrice = PrefixedPrices.Count > 0 ? PrefixedPrices[^1] : 0;

    protected override string? OnLoaded()
    {
        RefreshLastPrefixedPrice();
        return maxLevel > 0 ? null : $"maxLevel must be at least 1 (it is {maxLevel}); the price of every level after the fixed prices would divide by it.";
    }

    private static double Truncate(double value) => double.IsNaN(value) ? 0.0 : Math.Truncate(value);

    private static int ClampToInt(double value) => value >= int.MaxValue ? int.MaxValue : value > 0.0 ? (int)value : 0;
}
