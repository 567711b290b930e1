namespace Mergefall.Platform.Scene;

/// <summary>
/// The components that get one per-frame hook. Removal leaves a hole that is closed after the pass, so a
/// pass never sees the list shift under it; components added during a pass wait for the next one.
/// </summary>
internal sealed class HookList(int kind)
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        c.HookSlots[kind] = Count;
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = c.HookSlots[kind];
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        c.HookSlots[kind] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var c = _items[read];
            if (c == null)
            {
                continue;
            }

            c.HookSlots[kind] = write;
            _items[write++] = c;
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
