namespace Mergefall.Platform.Tweening;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, with its place in seconds.</summary>
internal struct SequenceItem
{
    internal TweenCore? Tween;
    internal Action? Callback;
    internal float Start;
    internal float End;
}
