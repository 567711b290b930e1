using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Input;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The tap speed multiplier: each tap on the field raises it by a step up to its maximum, and a moment after
/// the last tap it falls back to its minimum at a steady rate. It drives only the fire-rate display.
/// Key C holds it at the maximum until pressed again.
/// </summary>
public class GameSpeedManager : Component
{
    /// <summary>Id of the tween that lets the multiplier fall.</summary>
    public const string SPEED_TWEEN_ID = "speed_mult_tween";

    /// <summary>Seconds after the last tap before the multiplier starts to fall.</summary>
    public float clickWaitThreshold = 1f;

    /// <summary>What one tap adds.</summary>
    public float speedIncrementAmount = 0.1f;

    /// <summary>The current multiplier.</summary>
    public float speedMultiplier;

    /// <summary>The multiplier's range: x the minimum, y the maximum.</summary>
    public Vector2 speedMultiplierBorder = new(1f, 2f);

    /// <summary>The fall waiting for the taps to stop, when one is due.</summary>
    public Action? clickWaitRun;

    /// <summary>Set while key C holds the multiplier at its maximum.</summary>
    public bool debugClick;

    /// <summary>Set while the automatic tapping holds the multiplier at its maximum.</summary>
    public bool isAutoClick;

    /// <summary>How fast the multiplier falls, in multiplier units per second.</summary>
    private readonly float decreaseSpeed = 0.4f;

    private Func<float> _get = null!;
    private Action<float> _set = null!;
    private Action _decrease = null!;

    /// <summary>The multiplier; setting it keeps it inside the range and announces it with the range.</summary>
    public float SpeedMultiplier
    {
        get => speedMultiplier;
        set
        {
            // A range set the wrong way round still clamps, to its ordered bounds.
            var low = MathF.Min(speedMultiplierBorder.X, speedMultiplierBorder.Y);
            var high = MathF.Max(speedMultiplierBorder.X, speedMultiplierBorder.Y);
            speedMultiplier = Math.Clamp(value, low, high);
            ActionManager.OnSpeedChanged?.Invoke(speedMultiplier, speedMultiplierBorder);
        }
    }

    /// <summary>One tap: stops a fall under way and adds one step.</summary>
    public void IncreaseSpeedMultiplier()
    {
        Tween.Kill(SPEED_TWEEN_ID);
        SpeedMultiplier = speedMultiplier + speedIncrementAmount;
    }

    /// <summary>Lets the multiplier fall to its minimum at <see cref="decreaseSpeed"/> units per second of game time.</summary>
    public void DecreaseSpeedMultiplier()
    {
        clickWaitRun = null;
        Tween.To(_get, _set, speedMultiplierBorder.X, speedMultiplier / decreaseSpeed)
            .SetEase(Ease.Linear)
            .SetId(SPEED_TWEEN_ID)
            .SetTarget(this);
    }

    /// <summary>Holds the multiplier at its maximum until <see cref="FinishAutoClick"/>.</summary>
    public void ActivateAutoClick()
    {
        isAutoClick = true;
        Tween.Kill(SPEED_TWEEN_ID);
        SpeedMultiplier = speedMultiplierBorder.Y;
        ActionManager.OnSpeedChanged?.Invoke(speedMultiplier, speedMultiplierBorder);
    }

    /// <summary>Ends the automatic tapping and lets the multiplier fall.</summary>
    public void FinishAutoClick()
    {
        isAutoClick = false;
        DecreaseSpeedMultiplier();
    }

    protected override void Awake()
    {
        _get = () => speedMultiplier;
        _set = v => SpeedMultiplier = v;
        _decrease = DecreaseSpeedMultiplier;
        ActionManager.SpeedMultiplier = () => speedMultiplier;
    }

    protected override void Start() => speedMultiplier = speedMultiplierBorder.X;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.C))
        {
            debugClick = !debugClick;
            if (debugClick)
            {
                Tween.Kill(SPEED_TWEEN_ID);
                CancelWait();
                SpeedMultiplier = speedMultiplierBorder.Y;
            }
            else
            {
                ScheduleFall();
            }
        }

        if (!debugClick && !isAutoClick && input.PointerPressed && !EventSystem.IsPointerOverUi)
        {
            IncreaseSpeedMultiplier();
            CancelWait();
            ScheduleFall();
        }
    }

    private void ScheduleFall()
    {
        clickWaitRun = _decrease;
        Invoke(_decrease, clickWaitThreshold);
    }

    private void CancelWait()
    {
        if (clickWaitRun != null)
        {
            CancelInvoke(clickWaitRun);
            clickWaitRun = null;
        }
    }
}
