using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The feel of the field's touches, all presentation: the top cube squashes when a ball hits it, the screen
/// shakes briefly when a cube breaks (only while vibration is on), and the brick a merge leaves pops.
/// It subscribes at creation, ahead of the field's managers, so the cube it squashes is the one being hit.
/// </summary>
public class FieldFeel : Component
{
    /// <summary>Seconds of the screen shake.</summary>
    public const float ShakeDuration = 0.28f;

    /// <summary>The largest camera offset of the shake, in world units.</summary>
    public static readonly Vector3 ShakeStrength = new(0.22f, 0.16f, 0f);

    /// <summary>The camera that shakes.</summary>
    public Camera? shakeCamera;

    private Action<Ball>? _ballHitFloor;
    private Action<DownCube>? _cubeBreak;
    private Action<Brick, Brick>? _merge;
    private TweenHandle _shake;

    protected override void Awake()
    {
        _ballHitFloor = _ => ActionManager.GetUpperDownCube?.Invoke()?.GetComponent<CubeSquash>()?.Play();
        _cubeBreak = _ => Shake();
        _merge = (_, target) => target.PlayMergePop();
        ActionManager.BallHitFloor += _ballHitFloor;
        ActionManager.DownCubeBreak += _cubeBreak;
        ActionManager.Merge += _merge;
    }

    protected override void OnDestroy()
    {
        ActionManager.BallHitFloor -= _ballHitFloor;
        ActionManager.DownCubeBreak -= _cubeBreak;
        ActionManager.Merge -= _merge;
        _shake.Kill(complete: true);
    }

    // A punch returns the camera to where it was; a break during a shake first finishes the running one there.
    private void Shake()
    {
        if (shakeCamera == null || !VexUtil.IsActive(SettingButtonType.Vibration))
        {
            return;
        }

        _shake.Kill(complete: true);
        _shake = shakeCamera.Transform.PunchPosition(ShakeStrength, ShakeDuration, vibrato: 14, elasticity: 0.6f);
    }
}
