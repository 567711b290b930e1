using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The play field's sounds: it listens to the hub and plays a pooled sound for a ball's first touch of a brick,
/// a merge, a ball hitting the top cube and a cube breaking.
/// </summary>
public class FieldSounds : Component
{
    private Action<int, Color>? _brickTriggered;
    private Action<int>? _mergeCompleted;
    private Action<Ball>? _ballHitFloor;
    private Action<DownCube>? _cubeBreak;

    protected override void Start()
    {
        _brickTriggered = (_, _) => Play(AudioType.BrickTouch);
        _mergeCompleted = _ => Play(AudioType.Merge);
        _ballHitFloor = _ => Play(AudioType.CubeHit);
        _cubeBreak = _ => Play(AudioType.CubeBreak);
        ActionManager.BrickTriggered += _brickTriggered;
        ActionManager.MergeCompleted += _mergeCompleted;
        ActionManager.BallHitFloor += _ballHitFloor;
        ActionManager.DownCubeBreak += _cubeBreak;
    }

    protected override void OnDestroy()
    {
        ActionManager.BrickTriggered -= _brickTriggered;
        ActionManager.MergeCompleted -= _mergeCompleted;
        ActionManager.BallHitFloor -= _ballHitFloor;
        ActionManager.DownCubeBreak -= _cubeBreak;
    }

    private static void Play(AudioType type) => ActionManager.PlayAudio?.Invoke(type, true, null);
}
