using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>A pipe piece that drops away at the first cube break, then removes itself.</summary>
public class DownPipeController : Component
{
    /// <summary>How far the piece drops.</summary>
    public const float DropDistance = 1f;

    /// <summary>Seconds the drop takes.</summary>
    public const float DropTime = 0.5f;

    private Action? _destroySelf;

    protected override void Start() => ActionManager.DownCubeBreak += OnDownCubeBreak;

    protected override void OnDestroy() => ActionManager.DownCubeBreak -= OnDownCubeBreak;

    private void OnDownCubeBreak(DownCube cube)
    {
        ActionManager.DownCubeBreak -= OnDownCubeBreak;
        Transform.MoveYTo(Transform.Position.Y - DropDistance, DropTime)
            .OnComplete(_destroySelf ??= () => SceneObject.Destroy(SceneObject));
    }
}
