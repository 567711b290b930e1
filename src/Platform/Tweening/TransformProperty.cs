namespace Mergefall.Platform.Tweening;

/// <summary>The transform value a Vector3 tween drives.</summary>
internal enum TransformProperty : byte
{
    Position,
    LocalPosition,
    LocalScale,
    EulerAngles,
    LocalEulerAngles,
}
