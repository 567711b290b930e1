/*
 * Converts markup in one left-to-right scan, building the visible text and the list of styled runs
 * together. Parse holds the state: counters for open bold and italic tags, a stack of colours, and
 * the position where the current run starts. TryApply recognises a tag and changes that state,
 * first calling back into Flush so that text already collected is recorded under the old style.
 * Text whose tag is refused is copied as ordinary characters. The resulting runs are in order,
 * never empty, and together cover the whole visible text.
 */
using System.Text;

namespace Mergefall.Platform.UI;

/// <summary>
/// Turns markup with &lt;b&gt;, &lt;i&gt; and &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a few colour names) tags into
/// plain text and styled runs. Tags nest; a closing tag without its opening one, an unknown tag or a bad colour
/// stays as literal text, so a stray "&lt;" never eats what follows.
/// </summary>
public static class RichText
{
    /// <summary>Parses <paramref name="markup"/>; fills <paramref name="runs"/> (cleared first) and returns the visible text.</summary>
    public static string Parse(string markup, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        var plain = new StringBuilder(markup.Length);
        // Counters rather than flags let equal tags nest: in "<b><b>x</b>y" the count is still 1
        // at y, so y stays bold.
        var bold = 0;
        var italic = 0;
        var colors = new List<Color>();
        var runStart = 0;

        // Records the text since runStart with the state as it is now, so it must run before a tag
        // changes that state. With no new text it adds nothing, which keeps adjacent tags from
        // producing empty runs. For "a<b>b</b>" the runs are (0, 1, Normal) and (1, 1, Bold).
        void Flush()
        {
            if (plain.Length > runStart)
            {
                var style = (bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (italic > 0 ? FontStyle.Italic : FontStyle.Normal);
                var hasColor = colors.Count > 0;
                runs.Add(new TextRun(runStart, plain.Length - runStart, style, hasColor, hasColor ? colors[^1] : default));
                runStart = plain.Length;
            }
        }

        var i = 0;
        while (i < markup.Length)
        {
            if (markup[i] == '<')
            {
                var close = markup.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = markup.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, ref bold, ref italic, colors, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Only one character is consumed after a refused tag, so a valid tag inside it is
            // still found: "<x<b>" yields the text "<x" and then turns bold on.
            plain.Append(markup[i]);
            i++;
        }

        // Records the tail; tags left open simply apply to the end of the text.
        Flush();
        return plain.ToString();
    }

    /// <summary>
    /// Returns false with the state untouched when the tag is refused. Each kind is tracked
    /// separately, so overlapping tags work: in "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;y&lt;/i&gt;", y is
    /// italic only.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0)
            {
                return false;
            }

            flush();
            bold--;
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0)
            {
                return false;
            }

            flush();
            italic--;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0)
            {
                return false;
            }

            flush();
            colors.RemoveAt(colors.Count - 1);
            return true;
        }

        // The slice skips the six characters of "color=", and trimming accepts a quoted value such
        // as "red".
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim('"'), out var color))
        {
            flush();
            colors.Add(color);
            return true;
        }

        return false;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length == 6 || hex.Length == 8) && IsHex(hex))
            {
                color = Color.FromHex(hex.ToString());
                return true;
            }

            color = default;
            return false;
        }

        // Negative alpha marks an unknown name, which the return below turns into false.
        color = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ => new Color(-1, -1, -1, -1),
        };
        return color.a >= 0f;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
