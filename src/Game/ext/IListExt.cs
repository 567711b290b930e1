namespace Mergefall.Game.Ext;

/// <summary>List helpers that accept a missing list.</summary>
public static class IListExt
{
    /// <summary>True when an element matches; false for a missing list.</summary>
    public static bool Any<T>(this IList<T>? list, Func<T, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return HelpfulExt.Contains(list, x => match(x));
    }
}
