namespace Mergefall.Platform.Tweening;

/// <summary>Which pass of the frame a tween advances in.</summary>
public enum UpdateType
{
    /// <summary>After routines and scheduled calls, before <c>LateUpdate</c>.</summary>
    Normal,

    /// <summary>After every component's <c>LateUpdate</c>.</summary>
    Late,

    /// <summary>In each physics step, after <c>FixedUpdate</c>, by the fixed delta.</summary>
    Fixed,
}
