namespace Mergefall.Platform.Animation;

/// <summary>A named call a clip makes when its playhead passes <see cref="Time"/> (seconds into the clip).</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
