namespace Mergefall.Platform;

/// <summary>What a <see cref="KeyframeCurve"/> gives for a time before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>The nearest end key's value.</summary>
    Clamp,

    /// <summary>The curve repeats from its first key.</summary>
    Loop,

    /// <summary>The curve runs back and forth between its end keys.</summary>
    PingPong,
}
