namespace Mergefall.Platform.Tweening;

/// <summary>How a rotation tween reaches its Euler target.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the shortest way (at most 180 degrees), target taken modulo 360.</summary>
    Fast,

    /// <summary>Each axis turns by exactly target minus start, so 720 means two full turns.</summary>
    FastBeyond360,
}
