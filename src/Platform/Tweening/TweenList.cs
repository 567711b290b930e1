namespace Mergefall.Platform.Tweening;

/// <summary>
/// The tweens of one update pass, in creation order. Entries are only appended during a pass and dropped by
/// <see cref="TweenRunner"/> when it compacts the list after the pass, so iteration never sees a shift.
/// </summary>
internal sealed class TweenList(UpdateType type)
{
    internal readonly UpdateType Type = type;
    internal TweenCore[] Items = new TweenCore[64];
    internal int Count;
    internal bool Dirty;

    internal void Add(TweenCore tween)
    {
        if (Count == Items.Length)
        {
            Array.Resize(ref Items, Items.Length * 2);
        }

        Items[Count++] = tween;
        tween.InList = true;
    }
}
