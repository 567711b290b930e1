namespace Mergefall.Game.Ext;

/// <summary>List helpers.</summary>
public static class ListExt
{
    /// <summary>Appends all elements of the array, in order.</summary>
    public static void AddRange<T>(List<T> list, T[] array)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(array);
        list.AddRange(array);
    }
}
