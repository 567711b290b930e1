using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Services;

/// <summary>
/// Keeps a decorative object moving forever: back and forth along an axis, spinning, swinging, rocking or
/// breathing in scale. The motions run in the physics step on real time and carry this component as their id.
/// </summary>
public class TweenController : Component
{
    /// <summary>Which motion.</summary>
    public MovementType type = MovementType.Circular;

    /// <summary>The ease of each leg.</summary>
    public Ease ease = Ease.Linear;

    /// <summary>Seconds of one leg.</summary>
    public float tweenTime = 1f;

    /// <summary>Whether the start delay is drawn at random from <see cref="randomDelayLimits"/>.</summary>
    public bool randomDelay;

    /// <summary>Seconds before the motion starts.</summary>
    public float delay;

    /// <summary>The lowest (x) and highest (y) random start delay.</summary>
    public Vector2 randomDelayLimits;

    /// <summary>Degrees a spin turns per leg.</summary>
    public float rotationSpeed = 30f;

    /// <summary>The scale a breathing object grows to.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>The axis of spins and swings.</summary>
    public RotationAxis rotationAxis = RotationAxis.Y;

    /// <summary>The direction of a back-and-forth move.</summary>
    public MovementDirection movementDirection = MovementDirection.Right;

    /// <summary>How far a back-and-forth move goes to either side.</summary>
    public float movementRange;

    /// <summary>Whether a back-and-forth move is centred on the start place rather than starting from it.</summary>
    public bool symmetrical;

    /// <summary>The largest angle of a swing or a rock, in degrees.</summary>
    public float maxDegree = 45f;

    private Action _swing = null!;

    /// <summary>Starts the motion after its delay.</summary>
    public void SetMovement()
    {
        if (randomDelay)
        {
            delay = World.Random.Range(randomDelayLimits.X, randomDelayLimits.Y);
        }

        var axis = RotationVector(rotationAxis);
        switch (type)
        {
            case MovementType.BasicMovement:
                var along = MoveVector(movementDirection);
                if (symmetrical)
                {
                    Transform.Position -= along * movementRange;
                }

                Loop(Transform.LocalMoveTo(Transform.LocalPosition + (along * (2f * movementRange)), tweenTime).SetEase(ease), LoopType.Yoyo);
                break;
            case MovementType.Circular:
                Loop(Transform.LocalRotateTo(axis * rotationSpeed, tweenTime, RotateMode.FastBeyond360).SetRelative().SetEase(ease), LoopType.Incremental);
                break;
            case MovementType.Oscillation:
                // The first half-swing reaches the largest angle with the library's default ease and update;
                // the endless swing from side to side follows.
                Transform.LocalRotateTo(axis * maxDegree, tweenTime / 2f).SetDelay(delay).SetId(this).OnComplete(_swing);
                break;
            case MovementType.Slice:
                Loop(Transform.LocalRotateTo(axis * maxDegree, tweenTime).SetEase(ease, 1f), LoopType.Yoyo);
                break;
            case MovementType.Scale:
                Loop(Transform.ScaleTo(scale, tweenTime).SetEase(ease), LoopType.Yoyo);
                break;
        }
    }

    /// <summary>Sets the start delay and stops drawing it at random; a running motion goes on as it is.</summary>
    public void SetDelayTime(float delayTime)
    {
        delay = delayTime;
        randomDelay = false;
    }

    /// <summary>Stops this component's motion.</summary>
    public void KillTweens() => Tween.Kill(this);

    protected override void Awake() => _swing = () =>
        Transform.LocalRotateTo(RotationVector(rotationAxis) * -maxDegree, tweenTime)
            .SetEase(ease)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(UpdateType.Fixed, true)
            .SetId(this);

    protected override void Start() => SetMovement();

    private static Vector3 RotationVector(RotationAxis axis) => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    private static Vector3 MoveVector(MovementDirection direction)
    {
        var value = (int)direction;
        var sign = MathF.Sign(value);
        return Math.Abs(value) switch
        {
            2 => new Vector3(sign, 0f, 0f),
            1 => new Vector3(0f, sign, 0f),
            _ => new Vector3(0f, 0f, sign),
        };
    }

    private void Loop(TweenHandle tween, LoopType loopType) =>
        tween.SetLoops(-1, loopType).SetDelay(delay).SetUpdate(UpdateType.Fixed, true).SetId(this);
}
