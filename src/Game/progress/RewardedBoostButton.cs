using System.Collections;
using System.Globalization;
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// What the two rewarded boost buttons share: a press asks for a rewarded ad; a watched one starts the boost,
/// which locks the other boost's button, shows a countdown of whole seconds in real time (the frozen or sped-up
/// game does not change it) and a draining fill, and ends by unlocking both buttons. The twins differ only in
/// their hub members and field names.
/// </summary>
public abstract class RewardedBoostButton : Component
{
    public const string AlreadyActiveMessage = "Already Active!";

    public const string AdNotReadyMessage = "Ad is not ready!";

    public const string AdNotCompletedMessage = "Ad is not completed!";

    /// <summary>The countdown group, shown while the boost runs.</summary>
    public SceneObject? TimerObj;

    /// <summary>The invitation to watch an ad, shown while the boost is idle.</summary>
    public SceneObject? AddObj;

    public Label? TimerText;

    public Image? TimerFillImage;

    /// <summary>This boost's own button.</summary>
    public Button? button;

    /// <summary>The boost's duration in seconds.</summary>
    public float RewardedTime = 60f;

    /// <summary>Seconds left of the running boost.</summary>
    public float targetTime = 60f;

    public RoutineHandle? effectTimerCr;

    /// <summary>The other boost's button, locked while this boost runs.</summary>
    protected abstract Button? OtherButton { get; }

    /// <summary>True from the start of the boost until its end.</summary>
    protected abstract bool Running { get; set; }

    /// <summary>The boost's first running flag, set and cleared with <see cref="Running"/>.</summary>
    protected abstract void SetFirstFlag(bool value);

    protected abstract void RaiseStart();

    protected abstract void RaiseEnd();

    protected abstract void AssignQuery();

    /// <summary>Asks for a rewarded ad; a press on a running boost only says so.</summary>
    public void CallRw()
    {
        if (Running)
        {
            ActionManager.ShowToastMessage?.Invoke(AlreadyActiveMessage);
            return;
        }

        var show = ActionManager.ShowRewardedAd;
        if (show == null)
        {
            return;
        }

        show(OnAdReady, OnAdComplete, false);
    }

    /// <summary>The countdown, in real time.</summary>
    public IEnumerator EffectTimerIE()
    {
        SetTimerText();
        while (targetTime > 0f)
        {
            yield return new WaitForSecondsRealtime(1f);

            // A duration with a fraction would otherwise end on "-1".
            targetTime = MathF.Max(0f, targetTime - 1f);
            SetTimerText();
            if (TimerFillImage != null)
            {
                TimerFillImage.FillAmount = RewardedTime > 0f ? targetTime / RewardedTime : 0f;
            }
        }

        TimerEnded();
    }

    /// <summary>Ends the boost: balls go back to their kind, both buttons can be pressed again.</summary>
    public void TimerEnded()
    {
        SetFirstFlag(false);
        RaiseEnd();
        Running = false;
        TimerObj?.SetActive(false);
        AddObj?.SetActive(true);
        targetTime = RewardedTime;
        effectTimerCr = null;
        SetInteractable(OtherButton, true);
        SetInteractable(button, true);
    }

    /// <summary>Starts the boost: the other button locks, the countdown shows, the balls change.</summary>
    protected void StartBoost()
    {
        SetInteractable(OtherButton, false);
        SetFirstFlag(true);
        TimerObj?.SetActive(true);
        AddObj?.SetActive(false);
        Running = true;
        if (TimerFillImage != null)
        {
            TimerFillImage.FillAmount = 1f;
        }

        RaiseStart();
        Debug.Log("Boost started: " + GetType().Name);

        // The countdown runs on a holder that stays active: the button hides while a chest panel is open, and a
        // routine of its own would stop with it and leave the boost running for good.
        effectTimerCr = BoostClock.For(World).StartRoutine(EffectTimerIE());
    }

    protected override void Awake() => AssignQuery();

    protected override void Start()
    {
        targetTime = RewardedTime;
        button?.OnClick.AddListener(CallRw);
    }

    private void OnAdReady(bool ready)
    {
        if (ready)
        {
            SetInteractable(button, false);
        }
        else
        {
            ActionManager.ShowToastMessage?.Invoke(AdNotReadyMessage);
        }
    }

    private void OnAdComplete(RewardedAdResult result, EventSourceType source)
    {
        if (result == RewardedAdResult.Succeeded)
        {
            StartBoost();
        }
        else
        {
            ActionManager.ShowToastMessage?.Invoke(AdNotCompletedMessage);
        }

        SetInteractable(button, true);
    }

    private void SetTimerText()
    {
        if (TimerText != null)
        {
            TimerText.Text = targetTime.ToString("0", CultureInfo.InvariantCulture);
        }
    }

    private static void SetInteractable(Button? target, bool value)
    {
        if (target != null)
        {
            target.Interactable = value;
        }
    }
}

/// <summary>Runs the boost countdowns on an object of the scene that is never hidden.</summary>
public sealed class BoostClock : Component
{
    public static BoostClock For(Platform.World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindFirst<BoostClock>() ?? new SceneObject(world, "BoostClock").AddComponent<BoostClock>();
    }
}
