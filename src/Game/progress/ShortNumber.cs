using System.Globalization;

namespace Mergefall.Game.Progress;

/// <summary>
/// The short money format: thousands, millions, billions as K, M, B with at most two decimals, floored
/// (1500 shows as 1.5K, 12345 as 12.34K); zero and negative values show 0.
/// </summary>
public static class ShortNumber
{
    private static readonly string[] Units = ["", "K", "M", "B", "T"];

    /// <summary>The short text of <paramref name="value"/>.</summary>
    public static string Format(int value)
    {
        if (value <= 0)
        {
            return "0";
        }

        var n = (int)(Math.Log(value) / Math.Log(1000));
        var mantissa = Math.Floor(value / Math.Pow(1000, n) * 100) / 100;
        return mantissa.ToString("0.##", CultureInfo.InvariantCulture) + Units[Math.Min(n, Units.Length - 1)];
    }
}
