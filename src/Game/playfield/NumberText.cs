using System.Globalization;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Playfield;

/// <summary>
/// Decimal texts of the small numbers the field shows again and again (ball levels, the balls' total, "+N" pops),
/// made all at once the first time any is asked for and kept, so labels that change every frame make no string,
/// not even the first time a number comes up in play. Larger numbers are formatted on demand.
/// </summary>
public static class NumberText
{
    /// <summary>The texts of the numbers from 0 up to this bound (exclusive) are made together and kept.</summary>
    public const int CachedCount = 8192;

    private static readonly string[] PlainCache = Texts(string.Empty);
    private static readonly string[] PlusCache = Texts("+");
    private static readonly string?[] DollarCache = new string?[CachedCount];

    /// <summary>The number in decimal.</summary>
    public static string Plain(int value)
    {
        if ((uint)value >= CachedCount)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return PlainCache[value];
    }

    /// <summary>Shows the number in decimal on <paramref name="label"/>; a number above the kept range makes no string either.</summary>
    public static void Show(TextMesh label, int value)
    {
        ArgumentNullException.ThrowIfNull(label);
        if ((uint)value < CachedCount)
        {
            label.Text = PlainCache[value];
            return;
        }

        Span<char> buffer = stackalloc char[11];
        value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        label.SetText(buffer[..written]);
    }

    /// <summary>"+" followed by the number in decimal.</summary>
    public static string Plus(int value)
    {
        if ((uint)value >= CachedCount)
        {
            return "+" + value.ToString(CultureInfo.InvariantCulture);
        }

        return PlusCache[value];
    }

    /// <summary>
    /// "$" followed by the number in decimal. Above the kept range, returns <paramref name="current"/> itself
    /// when it already reads so, so an unchanged counter makes no string.
    /// </summary>
    public static string Dollar(int value, string? current)
    {
        if ((uint)value < CachedCount)
        {
            return DollarCache[value] ??= "$" + value.ToString(CultureInfo.InvariantCulture);
        }

        Span<char> buffer = stackalloc char[DollarMaxLength];
        var text = buffer[..WriteDollar(value, buffer)];
        return current != null && text.SequenceEqual(current) ? current : new string(text);
    }

    /// <summary>The most characters <see cref="WriteDollar"/> writes.</summary>
    public const int DollarMaxLength = 16;

    /// <summary>
    /// Writes what <see cref="Dollar"/> returns into <paramref name="destination"/> (at least
    /// <see cref="DollarMaxLength"/> characters) and returns its length, for a label that takes characters.
    /// </summary>
    public static int WriteDollar(int value, Span<char> destination)
    {
        destination[0] = '$';
        value.TryFormat(destination[1..], out var written, default, CultureInfo.InvariantCulture);
        return written + 1;
    }

    private static string[] Texts(string prefix)
    {
        var texts = new string[CachedCount];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Create(CultureInfo.InvariantCulture, $"{prefix}{i}");
        }

        return texts;
    }
}
