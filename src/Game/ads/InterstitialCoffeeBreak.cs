using System.Globalization;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Ads;

/// <summary>
/// The coffee break: when the interstitial countdown is over and an interstitial is loaded, either shows it at
/// once or first opens a panel that stops the game, pops a coffee icon and fills a bar, then plays the
/// interstitial and gives a coin gift. A rewarded button on the panel can replace the interstitial and multiply
/// the gift. Every stop of the game's time here gets exactly one release, whatever the ads answer.
/// </summary>
public partial class InterstitialCoffeeBreak : Component
{
    public const string GiftFormat = "+{0} Coin!";
    public const string InterCallbackEvent = "inter_callback";

    public SceneObject coffeeBreakIconGO = null!;

    public Slider interstitialFillSlider = null!;

    public SceneObject? moneyIconGO;

    public SceneObject? coffeeIconGO;

    public SceneObject? dimeBG;

    public Label? moneyValueText;

    public Label? coffeeBreakGiftText;

    public CoffeeBreakRWButton? coffeeBreakRWButton;

    public CoffeeBreakPanelTutorial? coffeeBreakPanelTutorial;

    public MoneyParticle? moneyParticle;

    /// <summary>The point in the world under the money icon, where the gift's coins start.</summary>
    public SceneObject? moneyIconWorldPoint;

    public RemoteManager? remoteManager;

    /// <summary>The mediation adapter's answer to "is an interstitial loaded?".</summary>
    public Func<bool>? maxManager;

    public FB_Init? fB_Init;

    public Action<bool>? onInterstitialReady;

    public Action? onAdvertisementComplete;

    public Vector3 defaultIconScale;

    public int giftAmount;

    public int giftMultiplier = 1;

    public const int roundValue = 5;

    private bool _breakOpen;

    /// <summary>True from the stop of the game's time to its release.</summary>
    public bool IsBreakOpen => _breakOpen;

    /// <summary>The gift for a remote amount: rounded down to a multiple of 5, and never below 0.</summary>
    public static int RoundGift(int amount) => Math.Max(0, amount / roundValue * roundValue);

    /// <summary>The countdown is over: a break when an interstitial is loaded, else "not ready" to the listener.</summary>
    public void OnCoffeeBreakRequested(Action<bool> onReady, Action onComplete)
    {
        remoteManager ??= RemoteManager.Instance;
        if (_breakOpen || maxManager == null || !maxManager())
        {
            onReady?.Invoke(false);
            return;
        }

        onInterstitialReady = onReady;
        onAdvertisementComplete = onComplete;
        if (!remoteManager.CoffeeBreakPanelStatus)
        {
            ShowWithoutPanel();
            return;
        }

        OpenPanel();
    }

    protected override void Awake()
    {
        defaultIconScale = coffeeBreakIconGO.Transform.LocalScale;
        remoteManager = RemoteManager.Instance;
        fB_Init = FB_Init.Instance;
        ActionManager.OnInterstitialCoffeeBreakRequested += OnCoffeeBreakRequested;
        if (coffeeBreakRWButton != null)
        {
            coffeeBreakRWButton.OnCoffeeRWButtonClicked = PauseTweens;
            coffeeBreakRWButton.OnCoffeeRWButtonProcessCompleted = OnRewardedProcessCompleted;
        }

        coffeeBreakIconGO.SetActive(false);
        dimeBG?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ActionManager.OnInterstitialCoffeeBreakRequested -= OnCoffeeBreakRequested;
        KillTweens();

        // A scene load under an open break: the time-scale counter drops its stops with the scene.
        _breakOpen = false;
    }

    private void ShowWithoutPanel()
    {
        Stop();
        ShowInterstitial(() =>
        {
            if (!_breakOpen)
            {
                return;
            }

            onAdvertisementComplete?.Invoke();
            SendEvent(InterCallbackEvent);
            Release();
        });
    }

    // Asks for the interstitial; with no ad service, or an ad lost between the request and the claim, nothing would
    // ever end the break, so it ends here without an ad.
    private void ShowInterstitial(Action onClosed)
    {
        var show = ActionManager.ShowInterstitialAd;
        if (show == null)
        {
            EndWithoutAd();
            return;
        }

        show(
            ready =>
            {
                onInterstitialReady?.Invoke(ready);
                if (!ready)
                {
                    EndWithoutAd();
                }
            },
            onClosed);
    }

    private void OpenPanel()
    {
        interstitialFillSlider.Value = 0f;
        Stop();
        Tween.Kill(coffeeBreakIconGO);
        coffeeBreakIconGO.SetActive(true);
        moneyIconGO?.SetActive(false);
        coffeeIconGO?.SetActive(true);
        dimeBG?.SetActive(true);
        giftAmount = RoundGift(remoteManager!.CoffeeBreakGiftAmount);
        var giftOn = remoteManager.CoffeeBreakGiftStatus;
        if (coffeeBreakGiftText != null)
        {
            coffeeBreakGiftText.Text = giftOn ? string.Format(CultureInfo.InvariantCulture, GiftFormat, giftAmount) : "";
        }

        // The button promises a multiplied gift: with the gift off it would promise coins never paid.
        var rwShown = remoteManager.CoffeeBreakRWButtonStatus && giftOn;
        if (coffeeBreakRWButton != null)
        {
            coffeeBreakRWButton.SceneObject.SetActive(rwShown);
            if (rwShown)
            {
                coffeeBreakRWButton.SetGiftText(giftAmount);
            }
        }

        if (remoteManager.CoffeeBreakLoadingBarStatus || !rwShown || PrefManager.IsCoffeeBreakPanelTutoPlayed || coffeeBreakPanelTutorial == null)
        {
            NormalSequence();
        }
        else
        {
            TutorialSequence(coffeeBreakPanelTutorial);
        }
    }
}
