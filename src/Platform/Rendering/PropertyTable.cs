/*
 * Stores, finds and removes property values by id. The three arrays share one index and slots 0 to
 * Count - 1 are in use, each id at most once because Set looks it up before appending. Typed reads
 * also check the stored kind, so a float is not returned as a colour. Set, Remove, Clear and
 * CopyFrom raise Version.
 */
namespace Mergefall.Platform.Rendering;

/// <summary>
/// A small set of property id -> colour or float values, kept in parallel arrays and searched linearly:
/// materials carry a handful of properties, so this beats hashing and never allocates to read.
/// </summary>
internal sealed class PropertyTable
{
    private int[] _ids = new int[4];
    private Color[] _values = new Color[4];
    private bool[] _isFloat = new bool[4];

    public int Count { get; private set; }

    /// <summary>Bumped on every change, so readers can cache what they derive.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The index must be below Count; slots past it may hold stale entries. Remove can change which
    /// id sits at an index.
    /// </summary>
    public int IdAt(int index) => _ids[index];

    public bool IsFloatAt(int index) => _isFloat[index];

    public bool Contains(int id) => IndexOf(id) >= 0;

    public bool TryGetColor(int id, out Color value)
    {
        var i = IndexOf(id);
        if (i >= 0 && !_isFloat[i])
        {
            value = _values[i];
            return true;
        }

        value = default;
        return false;
    }

    public bool TryGetFloat(int id, out float value)
    {
        var i = IndexOf(id);
        if (i >= 0 && _isFloat[i])
        {
            value = _values[i].r;
            return true;
        }

        value = 0f;
        return false;
    }

    public void SetColor(int id, Color value) => Set(id, value, isFloat: false);

    /// <summary>
    /// A float travels in the red channel, where TryGetFloat reads it back.
    /// </summary>
    public void SetFloat(int id, float value) => Set(id, new Color(value, 0f, 0f, 0f), isFloat: true);

    public bool Remove(int id)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            return false;
        }

        // Moves the last entry into the hole to keep the slots packed; removing the last entry
        // just copies it onto itself.
        Count--;
        _ids[i] = _ids[Count];
        _values[i] = _values[Count];
        _isFloat[i] = _isFloat[Count];
        Version++;
        return true;
    }

    public void Clear()
    {
        Count = 0;
        Version++;
    }

    public void CopyFrom(PropertyTable source)
    {
        // Replaces the whole content. Version counts this table's own changes and is not taken
        // from the source.
        EnsureCapacity(source.Count);
        Array.Copy(source._ids, _ids, source.Count);
        Array.Copy(source._values, _values, source.Count);
        Array.Copy(source._isFloat, _isFloat, source.Count);
        Count = source.Count;
        Version++;
    }

    private int IndexOf(int id)
    {
        var ids = _ids;
        for (var i = 0; i < Count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    private void Set(int id, Color value, bool isFloat)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            EnsureCapacity(Count + 1);
            i = Count++;
            _ids[i] = id;
        }

        // Runs for new and existing ids alike, so setting a float over a colour also switches the
        // entry's kind.
        _values[i] = value;
        _isFloat[i] = isFloat;
        Version++;
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _ids.Length)
        {
            return;
        }

        // Resizes all three arrays together, since callers check only the length of _ids. A fifth
        // entry takes them from 4 to 8.
        var size = Math.Max(count, _ids.Length * 2);
        Array.Resize(ref _ids, size);
        Array.Resize(ref _values, size);
        Array.Resize(ref _isFloat, size);
    }
}
