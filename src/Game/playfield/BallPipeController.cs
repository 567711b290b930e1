using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The pipe beside the cube column. With every break its moving end goes down one cube and the middle
/// stretches; every <see cref="CycleBoxNum"/>-th break the end returns and the column jumps back up.
/// </summary>
public class BallPipeController : Component
{
    /// <summary>How far the end goes down per break.</summary>
    public const float StepDown = 1.2447f;

    /// <summary>How much the middle's y scale grows per break.</summary>
    public const float StretchStep = 0.17029999f;

    /// <summary>Seconds each move takes.</summary>
    public const float MoveTime = 0.1f;

    /// <summary>The moving end (the floor and its markers ride on it).</summary>
    public SceneObject? Down;

    /// <summary>The stretching middle.</summary>
    public SceneObject? middle;

    /// <summary>Breaks so far in this scene.</summary>
    public int breakedCubeNumber;

    /// <summary>Breaks per cycle: on every multiple the pipe and the column reset.</summary>
    public int CycleBoxNum = 5;

    public DownCubesManager? downCubeManager;

    // Where the end and the middle are headed. Each move starts from these rather than from where the
    // objects stand, so two breaks within one move still add up to two steps.
    private bool _targetsKnown;
    private float _downTargetY;
    private float _middleTargetScaleY;
    private TweenHandle _downTween;
    private TweenHandle _middleTween;

    protected override void Start() => ActionManager.DownCubeBreak += OnDownCubeBreak;

    private void OnDownCubeBreak(DownCube cube)
    {
        if (Down == null || middle == null)
        {
            return;
        }

        if (!_targetsKnown)
        {
            _targetsKnown = true;
            _downTargetY = Down.Transform.Position.Y;
            _middleTargetScaleY = middle.Transform.LocalScale.Y;
        }

        breakedCubeNumber++;
        _downTween.Kill();
        _middleTween.Kill();
        if (CycleBoxNum <= 0 || breakedCubeNumber % CycleBoxNum != 0)
        {
            _downTargetY -= StepDown;
            _middleTargetScaleY += StretchStep;
            _downTween = Down.Transform.MoveYTo(_downTargetY, MoveTime);
            _middleTween = middle.Transform.ScaleYTo(_middleTargetScaleY, MoveTime);
        }
        else
        {
            var y = Down.Transform.Position.Y;
            _middleTargetScaleY += (CycleBoxNum - 1) * -StretchStep;
            _downTween = Down.Transform.LocalMoveYTo(0f, MoveTime);
            _middleTween = middle.Transform.ScaleYTo(_middleTargetScaleY, MoveTime);
            var local = Down.Transform.LocalPosition;
            var parent = Down.Transform.Parent;
            _downTargetY = parent != null ? parent.TransformPoint(new Vector3(local.X, 0f, local.Z)).Y : 0f;
            downCubeManager?.UpReset(-y);
        }
    }
}
