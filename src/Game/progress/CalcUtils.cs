using System.Globalization;

namespace Mergefall.Game.Progress;

/// <summary>The short number format of money: 1500 shows as 1.5K, 2147483647 as 2.14B.</summary>
public static class CalcUtils
{
    /// <summary>The letter a, the start of the two-letter suffixes past T.</summary>
    public const int charA = 97;

    /// <summary>Suffix by power of 1000.</summary>
    public static readonly Dictionary<int, string> units = new()
    {
        [0] = "",
        [1] = "K",
        [2] = "M",
        [3] = "B",
        [4] = "T",
    };

    /// <summary>The value in thousands, millions... with at most two decimals cut off (not rounded); "0" for 0 and below.</summary>
    public static string FormatNumber(int value) => value <= 0 ? "0" : Format(value);

    /// <summary>The same rule for a float; anything that fails gives the value with two decimals.</summary>
    public static string FormatNumber(float value)
    {
        try
        {
            return Format(value);
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or OverflowException)
        {
            return value.ToString("0.00", CultureInfo.InvariantCulture);
        }
    }

    private static string Format(double value)
    {
        var n = (int)(Math.Log(value) / Math.Log(1000));
        var suffix = n < 5 ? units[n] : string.Concat((char)(charA + ((n - 5) / 26)), (char)(charA + ((n - 5) % 26)));
        var mantissa = Math.Floor(value / Math.Pow(1000, n) * 100) / 100;
        return mantissa.ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }
}
