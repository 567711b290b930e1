using System.Globalization;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Ads;

/// <summary>Small helpers of the advertising code.</summary>
public static class VexlonAdvertisementUtils
{
    /// <summary>Whole milliseconds since 1970-01-01 00:00 UTC, now.</summary>
    public static long Timestamp() => new DateTimeOffset(DeviceClock.UtcNow).ToUnixTimeMilliseconds();

    /// <summary>Each text as a 32-bit integer, in order; texts that do not parse are left out.</summary>
    public static List<int> ConvertStringListToInt(List<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<int>(list.Count);
        foreach (var text in list)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                result.Add(value);
            }
        }

        return result;
    }
}
