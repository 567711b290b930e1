namespace Mergefall.Platform.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,

    /// <summary>Odd loops play backwards (the eased curve reversed in time).</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended (start + change per loop).</summary>
    Incremental,
}
