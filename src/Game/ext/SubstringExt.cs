namespace Mergefall.Game.Ext;

/// <summary>Substring helpers.</summary>
public static class SubstringExt
{
    /// <summary>True only for the empty string; a missing string is not empty.</summary>
    public static bool isEmpty(this string? text) => text != null && text.Length == 0;
}
