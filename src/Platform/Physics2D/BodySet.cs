using System.Runtime.CompilerServices;

namespace Mergefall.Platform.Physics2D;

/// <summary>
/// An unordered list of bodies with constant-time add and remove (the last body fills the hole). A body keeps its
/// place in each set it can join (<see cref="PhysicsBody.SlotIn"/>), so one body belongs to several sets at once.
/// </summary>
internal sealed class BodySet(BodySet.Kind kind)
{
    private readonly List<PhysicsBody> _items = [];

    /// <summary>The sets a body can join; each is a slot of <see cref="Slots"/>.</summary>
    public enum Kind
    {
        Moving,
        StepWork,
    }

    public int Count => _items.Count;

    public PhysicsBody this[int index] => _items[index];

    /// <summary>Adds <paramref name="b"/> or takes it out; nothing happens when it already is where it should be.</summary>
    public void Set(PhysicsBody b, bool member)
    {
        ref var slot = ref b.SlotIn(kind);
        if (member == (slot >= 0))
        {
            return;
        }

        if (member)
        {
            slot = _items.Count;
            _items.Add(b);
            return;
        }

        var last = _items[^1];
        _items[slot] = last;
        last.SlotIn(kind) = slot;
        _items.RemoveAt(_items.Count - 1);
        slot = -1;
    }

    /// <summary>A body's place in each kind of set, -1 while it is out.</summary>
    [InlineArray(2)]
    public struct Slots
    {
        private int _slot;
    }
}
