namespace Mergefall.Game.Ext;

/// <summary>Array helpers.</summary>
public static class ArrayExt
{
    /// <summary>The first element that matches, or the element type's default value.</summary>
    public static T? Find<T>(this T[] array, Predicate<T> match) => HelpfulExt.Find(array, match);
}
