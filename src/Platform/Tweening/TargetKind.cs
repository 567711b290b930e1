namespace Mergefall.Platform.Tweening;

/// <summary>What kind of target a tween checks for liveness before each update.</summary>
internal enum TargetKind : byte
{
    None,
    Transform,
    SceneObject,
    Component,
    Custom,
}
