namespace Mergefall.Platform.Rendering;

/// <summary>
/// An unordered list with constant-time add and remove (the last item fills the hole), read as a span.
/// Order carries no meaning: the renderer sorts by queue and sorting order.
/// </summary>
internal sealed class RegisteredList<T>
    where T : class, IRegistryMember
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        item.RegistrySlot = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        var slot = item.RegistrySlot;
        if (slot < 0 || slot >= Count || _items[slot] != item)
        {
            return;
        }

        var last = _items[--Count];
        _items[slot] = last;
        last.RegistrySlot = slot;
        _items[Count] = null!;
        item.RegistrySlot = -1;
    }
}
