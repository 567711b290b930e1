using System.Globalization;
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Ads;

/// <summary>
/// The coffee break's rewarded button: a rewarded ad in place of the interstitial, for the gift times the remote
/// multiplier. It tells the panel when the ad starts and how it ended.
/// </summary>
public class CoffeeBreakRWButton : Component
{
    public const string ProcessCompletedEvent = "coffee_break_rw_process_completed";

    public Label? infoText;

    /// <summary>The button's text; {0} takes the multiplied gift.</summary>
    public string infoContent = "{0}";

    public Action? OnCoffeeRWButtonClicked { get; set; }

    public Action<RewardedAdResult>? OnCoffeeRWButtonProcessCompleted { get; set; }

    public RemoteManager? remoteManager;

    public Remote.FB_Init? fB_Init;

    public Button? rwButton;

    public void SetGiftText(int giftAmount)
    {
        if (infoText != null)
        {
            var multiplier = (remoteManager ?? RemoteManager.Instance).CoffeeBreakRWButtonMultiplier;
            infoText.Text = string.Format(CultureInfo.InvariantCulture, infoContent, giftAmount * multiplier);
        }
    }

    /// <summary>Asks for the rewarded ad; without an advertising service nothing happens.</summary>
    public void OnPressed()
    {
        var show = ActionManager.ShowRewardedAd;
        if (show == null)
        {
            return;
        }

        show(
            ready =>
            {
                if (ready)
                {
                    if (rwButton != null)
                    {
                        rwButton.Interactable = false;
                    }

                    OnCoffeeRWButtonClicked?.Invoke();
                }
                else
                {
                    ActionManager.ShowToastMessage?.Invoke(Progress.ChestOpenPanelController.AdNotReadyMessage);
                }
            },
            (result, _) =>
            {
                OnCoffeeRWButtonProcessCompleted?.Invoke(result);
                if (result == RewardedAdResult.Succeeded)
                {
                    fB_Init?.CustomEvent(ProcessCompletedEvent, PrefManager.GetLevel(), null);
                }
            },
            false);
    }

    protected override void Awake()
    {
        rwButton = GetComponent<Button>();
        remoteManager = RemoteManager.Instance;
        fB_Init = Remote.FB_Init.Instance;
    }

    protected override void OnEnable()
    {
        if (rwButton != null)
        {
            rwButton.Interactable = true;
        }
    }

    protected override void Start() => rwButton?.OnClick.AddListener(OnPressed);
}
