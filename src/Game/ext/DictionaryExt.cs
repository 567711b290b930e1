namespace Mergefall.Game.Ext;

/// <summary>Dictionary helpers.</summary>
public static class DictionaryExt
{
    /// <summary>The 0-based position of the key in the dictionary's enumeration order; -1 when absent.</summary>
    public static int IndexOf<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        var index = 0;
        foreach (var k in dictionary.Keys)
        {
            if (dictionary.Comparer.Equals(k, key))
            {
                return index;
            }

            index++;
        }

        return -1;
    }
}
