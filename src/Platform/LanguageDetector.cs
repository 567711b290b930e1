/*
 * Turns locale names into SystemLanguage values. Detect takes the environment variables in order
 * and then the user interface culture, handing each name to FromLocale, which cuts it down to a
 * language code and looks that up in ByCode. The two negative answers steer the search: null sends
 * Detect on to its next source, while Unknown counts as an answer and ends it.
 */
using System.Globalization;

namespace Mergefall.Platform;

/// <summary>
/// Finds the device language: the first of LC_ALL, LC_MESSAGES, LANGUAGE and LANG that names one, else the
/// user interface culture; English when none says anything.
/// </summary>
public static class LanguageDetector
{
    /// <summary>
    /// Codes match in any letter case, and several may share a language: "iw" and "in" are the
    /// older codes of Hebrew and Indonesian. Chinese has no entry because FromLocale settles its
    /// script before it looks here.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["ar"] = SystemLanguage.Arabic,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["hr"] = SystemLanguage.Croatian,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["et"] = SystemLanguage.Estonian,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hi"] = SystemLanguage.Hindi,
        ["hu"] = SystemLanguage.Hungarian,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["ms"] = SystemLanguage.Malay,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.Serbian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of the running process's environment.</summary>
    public static SystemLanguage Detect()
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(name);
            // With LC_ALL=C and LANG=de_DE.UTF-8, the first gives null and is passed over, so the
            // result is German.
            if (!string.IsNullOrWhiteSpace(value) && FromLocale(value) is { } found)
            {
                return found;
            }
        }

        // The invariant culture has an empty name, which gives null and therefore English.
        return FromLocale(CultureInfo.CurrentUICulture.Name) ?? SystemLanguage.English;
    }

    /// <summary>
    /// The language of a locale name ("tr_TR.UTF-8", "zh-Hant-TW", "pt-BR", LANGUAGE lists as "de:en"); null when
    /// the name says nothing ("", "C", "POSIX"), <see cref="SystemLanguage.Unknown"/> for a language not listed.
    /// </summary>
    public static SystemLanguage? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        // Only the head of a colon list is read: "de:en" becomes "de".
        var first = locale.Split(':')[0];
        // Cuts off encoding and modifier, then unifies the separators: "sr_RS.UTF-8@latin" becomes
        // "sr-RS".
        var name = first.Split('.', '@')[0].Replace('_', '-');
        // "C.UTF-8" has already shrunk to "C" here, so it too counts as saying nothing.
        if (name.Length == 0 || name is "C" or "POSIX")
        {
            return null;
        }

        var parts = name.Split('-');
        var code = parts[0];
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Script or region can decide, so each part is checked: "zh_TW" matches on its region
            // and "zh-Hant" on its script, while "zh" and "zh-CN" fall through to Simplified.
            foreach (var p in parts)
            {
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("TW", StringComparison.OrdinalIgnoreCase)
                    || p.Equals("HK", StringComparison.OrdinalIgnoreCase) || p.Equals("MO", StringComparison.OrdinalIgnoreCase))
                {
                    return SystemLanguage.ChineseTraditional;
                }
            }

            return SystemLanguage.ChineseSimplified;
        }

        return ByCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }
}
