using System.Globalization;
using System.Text;

namespace Mergefall.Game.Ext;

/// <summary>String helpers.</summary>
public static class StringExt
{
    /// <summary>True for a missing or empty string.</summary>
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>The sum of the string's UTF-16 code units (wrapping in 32 bits).</summary>
    public static int GetASCIIValue(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sum = 0;
        foreach (var c in text)
        {
            sum = unchecked(sum + c);
        }

        return sum;
    }

    /// <summary>
    /// All digits of the string joined and read as a number; 0 when there are none or they do not fit.
    /// Any minus sign is ignored ("Level-3" gives 3).
    /// </summary>
    public static int GetNumericPart(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digits = new StringBuilder();
        foreach (var c in text)
        {
            if (char.IsDigit(c))
            {
                digits.Append(c);
            }
        }

        return int.TryParse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
