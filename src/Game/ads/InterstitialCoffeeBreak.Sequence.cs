/*
 * Runs a coffee break from the moment the game's time stops until it is released. Stop opens the
 * break; the normal fill or a tutorial button leads to Claim, which shows the interstitial with
 * EndOfBreak as its callback, while a watched rewarded ad goes to EndOfBreak directly. EndOfBreak
 * pays the gift if the remote switch allows it, and the break closes through HideAndRelease. The
 * _breakOpen flag ties these steps together: callbacks that arrive once the break is over do
 * nothing.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Ads;

public partial class InterstitialCoffeeBreak
{
    // The pop-in, then the pulse and the fill; all on real time, as the game's time is stopped.
    private void NormalSequence()
    {
        var icon = coffeeBreakIconGO.Transform;
        icon.LocalScale = System.Numerics.Vector3.Zero;
        icon.ScaleTo(defaultIconScale, 0.4f)
            .SetEase(Ease.OutBack)
            .SetUpdate(true)
            .SetId(coffeeBreakIconGO)
            .OnKill(() => icon.LocalScale = defaultIconScale)
            .OnComplete(() =>
            {
                // A loop count of -1 never completes, so the pulse between 1 and 1.05 times the
                // scale runs until it is killed, as Claim does.
                icon.ScaleTo(defaultIconScale * 1.05f, 0.3f)
                    .SetEase(Ease.Linear)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetUpdate(true)
                    .SetId(coffeeBreakIconGO)
                    .OnKill(() => icon.LocalScale = defaultIconScale);
                Fill(1f, remoteManager!.InterstitialFillTime).OnComplete(Claim);
            });
    }

    private void TutorialSequence(CoffeeBreakPanelTutorial tutorial)
    {
        // Must come before the Fill below: pausing works by id, and the new fill carries the
        // slider's id too.
        PauseTweens();
        // Fills to a fifth only and has no completion step, so the break waits for one of the
        // tutorial's buttons.
        Fill(0.2f, 0.5f);
        tutorial.OnPanelTapToContinueButtonClicked = Claim;
        tutorial.OnPanelRWButtonClicked = () =>
        {
            KillTweens();
            // Set before Claim, because EndOfBreak reads the multiplier when the ad closes.
            giftMultiplier = remoteManager!.CoffeeBreakRWButtonMultiplier;
            Claim();
        };
        tutorial.StartTutorial();
    }

    /// <summary>
    /// Tagged with the slider as its id, which is how PauseTweens, KillTweens and the resume after
    /// an unsuccessful rewarded ad find it.
    /// </summary>
    private TweenHandle Fill(float to, float seconds)
    {
        var slider = interstitialFillSlider;
        return Tween.To(() => slider.Value, v => slider.Value = v, to, seconds)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetId(slider);
    }

    private void Claim()
    {
        if (!_breakOpen)
        {
            return;
        }

        Tween.Kill(coffeeBreakIconGO);
        ShowInterstitial(EndOfBreak);
    }

    private void EndOfBreak()
    {
        if (!_breakOpen)
        {
            return;
        }

        onAdvertisementComplete?.Invoke();
        SendEvent(InterCallbackEvent);
        if (remoteManager!.CoffeeBreakGiftStatus)
        {
            moneyIconGO?.SetActive(true);
            coffeeIconGO?.SetActive(false);
            dimeBG?.SetActive(false);
            coffeeBreakRWButton?.SceneObject.SetActive(false);
            // The field itself takes the total, so text, log and payment agree: a gift of 50 with
            // a multiplier of 3 becomes 150.
            giftAmount *= giftMultiplier;
            Platform.Debug.Log("Coffee break: gift paid " + giftAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (moneyValueText != null)
            {
                moneyValueText.Text = "$" + CalcUtils.FormatNumber(giftAmount);
            }

            var start = (moneyIconWorldPoint ?? moneyIconGO ?? coffeeBreakIconGO).Transform.Position;
            var flight = moneyParticle ?? MoneyParticle.Instance;
            // Without an active particle object to fly the money, the gold is credited directly
            // and the break ends at once; otherwise the flight's end callback releases it.
            if (flight != null && flight.IsActiveAndEnabled)
            {
                // Real time: the break holds the game's time at 0 until this flight ends.
                flight.StartCurrencyFly(CurrencyType.Gold, giftAmount, start, 1f, false, HideAndRelease, realTime: true);
            }
            else
            {
                VexUtil.ChangeCurrency(CurrencyType.Gold, giftAmount);
                HideAndRelease();
            }
        }
        else
        {
            coffeeIconGO?.SetActive(false);
            dimeBG?.SetActive(false);
            HideAndRelease();
        }

        // Back to 1 for the next break; a flight still under way was already given the multiplied
        // amount.
        giftMultiplier = 1;
    }

    private void OnRewardedProcessCompleted(RewardedAdResult result)
    {
        if (!_breakOpen)
        {
            return;
        }

        if (result == RewardedAdResult.Succeeded)
        {
            // Order matters: EndOfBreak uses this multiplier and then resets it.
            giftMultiplier = remoteManager!.CoffeeBreakRWButtonMultiplier;
            EndOfBreak();
            // A fill left running could reach Claim while the money is still flying and the break
            // still open, and so show an interstitial on top of the rewarded ad.
            KillTweens();
        }
        else
        {
            // No reward was earned, so pulse and fill carry on towards Claim and the usual
            // interstitial.
            Tween.Play(coffeeBreakIconGO);
            Tween.Play(interstitialFillSlider);
        }
    }

    // No ad to show: the panel goes, the game's time is released, no gift.
    private void EndWithoutAd()
    {
        Platform.Debug.Log("Coffee break: no interstitial to show, no gift");
        KillTweens();
        coffeeIconGO?.SetActive(false);
        dimeBG?.SetActive(false);
        coffeeBreakRWButton?.SceneObject.SetActive(false);
        giftMultiplier = 1;
        HideAndRelease();
    }

    private void HideAndRelease()
    {
        coffeeBreakIconGO.SetActive(false);
        Release();
    }

    /// <summary>
    /// Each Stop is matched by one effective Release, which sends the same two notifications with
    /// false.
    /// </summary>
    private void Stop()
    {
        Platform.Debug.Log("Coffee break: opened");
        _breakOpen = true;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        ActionManager.OnInterstitialCoffeeBreakStatusChanged?.Invoke(true);
    }

    private void Release()
    {
        if (!_breakOpen)
        {
            return;
        }

        // Cleared before the notifications, so a listener that calls back into Release returns
        // early and the game's time is not released twice.
        _breakOpen = false;
        Platform.Debug.Log("Coffee break: ended");
        ActionManager.ChangeTimeScaleStatus?.Invoke(false);
        ActionManager.OnInterstitialCoffeeBreakStatusChanged?.Invoke(false);
    }

    private void PauseTweens()
    {
        Tween.Pause(coffeeBreakIconGO);
        Tween.Pause(interstitialFillSlider);
    }

    private void KillTweens()
    {
        Tween.Kill(coffeeBreakIconGO);
        Tween.Kill(interstitialFillSlider);
    }

    /// <summary>
    /// Uses the assigned analytics object, else the shared one; with neither, the event is dropped.
    /// </summary>
    private void SendEvent(string name) => (fB_Init ?? FB_Init.Instance)?.CustomEvent(name, PrefManager.GetLevel(), null);
}
