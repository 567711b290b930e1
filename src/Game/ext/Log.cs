using System.Globalization;

namespace Mergefall.Game.Ext;

/// <summary>
/// The library's log: each call composes the decorated text and writes it nowhere, whatever
/// isEditorMode says. Developer errors that must be seen go to the platform's debug log instead.
/// </summary>
public static class Log
{
    public static void Message(object? message, Colors color = Colors.original, Style style = Style.Normal, bool isEditorMode = false) =>
        _ = Compose(message, color, style);

    public static void ErrorMessage(object? message, Colors color = Colors.original, Style style = Style.Normal, bool isEditorMode = false) =>
        _ = Compose(message, color, style);

    public static void WarningMessage(object? message, Colors color = Colors.original, Style style = Style.Normal, bool isEditorMode = false) =>
        _ = Compose(message, color, style);

    /// <summary>The message in a colour tag named after the colour; unchanged for <see cref="Colors.original"/>.</summary>
    public static string StrColored(string message, Colors color) =>
        color == Colors.original
            ? message
            : string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, message);

    /// <summary>The message in a bold or italic tag; unchanged for normal; "Style Error" for unknown styles.</summary>
    public static string StrStyled(string message, Style style) => style switch
    {
        Style.Normal => message,
        Style.Bold => string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>", message),
        Style.Italics => string.Format(CultureInfo.InvariantCulture, "<i>{0}</i>", message),
        _ => "Style Error",
    };

    private static string Compose(object? message, Colors color, Style style) =>
        StrStyled(StrColored(Convert.ToString(message, CultureInfo.InvariantCulture) ?? "", color), style);
}
