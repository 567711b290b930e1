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

    /// <summary>
    /// One space and <see cref="FormatNumber(int)"/> of <paramref name="value"/>, as the money counter and the
    /// price labels show it. Returns <paramref name="current"/> itself when it already reads so, and keeps the
    /// texts below 1000, so a counter refreshed on every coin makes a string only when what it shows changes.
    /// </summary>
    public static string SpacedNumber(int value, string? current)
    {
        if ((uint)value < SpacedCacheCount)
        {
            return SpacedCache[value] ??= " " + FormatNumber(value);
        }

        Span<char> buffer = stackalloc char[SpacedNumberMaxLength];
        var text = buffer[..WriteSpacedNumber(value, buffer)];
        return current != null && text.SequenceEqual(current) ? current : new string(text);
    }

    /// <summary>
    /// Writes what <see cref="SpacedNumber"/> returns into <paramref name="destination"/> (at least
    /// <see cref="SpacedNumberMaxLength"/> characters) and returns its length, for a label that takes characters.
    /// </summary>
    public static int WriteSpacedNumber(int value, Span<char> destination)
    {
        destination[0] = ' ';
        return 1 + WriteNumber(value, destination[1..]);
    }

    /// <summary>The most characters <see cref="WriteSpacedNumber"/> writes.</summary>
    public const int SpacedNumberMaxLength = 40;

    private const int SpacedCacheCount = 1000;

    private static readonly string?[] SpacedCache = new string?[SpacedCacheCount];

    /// <summary>Writes what <see cref="FormatNumber(int)"/> returns into <paramref name="destination"/>; its length.</summary>
    private static int WriteNumber(int value, Span<char> destination)
    {
        if (value <= 0)
        {
            destination[0] = '0';
            return 1;
        }

        var n = (int)(Math.Log(value) / Math.Log(1000));
        var mantissa = Math.Floor(value / Math.Pow(1000, n) * 100) / 100;
        mantissa.TryFormat(destination, out var written, "0.##", CultureInfo.InvariantCulture);
        if (n < 5)
        {
            units[n].CopyTo(destination[written..]);
            return written + units[n].Length;
        }

        destination[written] = (char)(charA + ((n - 5) / 26));
        destination[written + 1] = (char)(charA + ((n - 5) % 26));
        return written + 2;
    }

    private static string Format(double value)
    {
        var n = (int)(Math.Log(value) / Math.Log(1000));
        var suffix = n < 5 ? units[n] : string.Concat((char)(charA + ((n - 5) / 26)), (char)(charA + ((n - 5) % 26)));
        var mantissa = Math.Floor(value / Math.Pow(1000, n) * 100) / 100;
        return mantissa.ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }
}
