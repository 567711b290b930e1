using System.Globalization;
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// The reward panel a key opens: it shows the chest the key decides, unlocks the matching boost the first time,
/// stops the game's play, and offers a single reward for free or a triple one (the two ball chests through a
/// rewarded advertisement). Its six reward operations are the click handlers of its buttons.
/// </summary>
public class ChestOpenPanelController : Component
{
    public const string AdNotReadyMessage = "Ad is not ready!";
    public const string AdNotCompletedMessage = "Ad is not completed!";

    public SceneObject? BallChest;

    public SceneObject? CoinChest;

    public SceneObject? FireBallChest;

    public Label? MoneyText;

    public Label? ThreeXMoneyText;

    public Button? ThreeFireBallButton;

    public Button? ThreeSpecialBallButton;

    /// <summary>Shows the key's chest, unlocks its boost on first use and stops the game's play.</summary>
    public void OnKeyEarned(bool isBallChest, bool isFireBall)
    {
        OpenBallChest(isBallChest, isFireBall);
        var data = ActionManager.GameData?.Invoke();
        if (data != null && !data.isRewardedRainbowEnabled && !isFireBall)
        {
            ActionManager.ActivateRewardedRainbowBall?.Invoke();
        }

        if (data != null && !data.isRewardedFireEnabled && isFireBall)
        {
            ActionManager.ActivateRewardedFireBall?.Invoke();
        }

        ActionManager.OnGameStopChest?.Invoke(true);
    }

    /// <summary>One chest shown: the ball chest when the key gives a ball (even a fire key), else the fire or coin chest.</summary>
    public void OpenBallChest(bool isBallChest, bool isFireBallChest)
    {
        var fire = !isBallChest && isFireBallChest;
        BallChest?.SetActive(isBallChest);
        FireBallChest?.SetActive(fire);
        CoinChest?.SetActive(!isBallChest && !fire);
    }

    public void SetMoneyTexts(int amount)
    {
        // Written through a stack buffer into the labels' own: an opening makes no strings.
        Span<char> digits = stackalloc char[11];
        if (MoneyText != null && amount.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture))
        {
            MoneyText.SetText(digits[..written]);
        }

        if (ThreeXMoneyText != null && (3 * amount).TryFormat(digits, out written, default, CultureInfo.InvariantCulture))
        {
            ThreeXMoneyText.SetText(digits[..written]);
        }
    }

    public void GetFreeBall() => ActionManager.AcceptFreeBall?.Invoke();

    public void GetFreeFireBall() => ActionManager.AcceptFreeFireBall?.Invoke();

    /// <summary>Twice the head cube's start level, read at the click.</summary>
    public void GetFreeCoin() => ActionManager.AcceptFreeCoin?.Invoke(2 * ChestOpenSceneController.HeadCubeStartLevel());

    /// <summary>Six times the head cube's start level, read at the click; no advertisement.</summary>
    public void GetFreeThreeXCoin() => ActionManager.AcceptFreeThreeCoin?.Invoke(6 * ChestOpenSceneController.HeadCubeStartLevel());

    public void GetFreeThreeBall() => TripleForAd(ThreeSpecialBallButton, () => ActionManager.AcceptFreeThreeBall?.Invoke());

    public void GetFreeThreeFireBall() => TripleForAd(ThreeFireBallButton, () => ActionManager.AcceptFreeThreeFireBall?.Invoke());

    // The rewarded advertisement of a triple-ball reward: the button waits while the ad runs; only a completed
    // ad grants, and the panel stays open with every reward still offered otherwise.
    private static void TripleForAd(Button? button, Action grant)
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
                    if (button != null)
                    {
                        button.Interactable = false;
                    }
                }
                else
                {
                    ActionManager.ShowToastMessage?.Invoke(AdNotReadyMessage);
                }
            },
            (result, _) =>
            {
                if (result == RewardedAdResult.Succeeded)
                {
                    grant();
                }
                else
                {
                    ActionManager.ShowToastMessage?.Invoke(AdNotCompletedMessage);
                }

                if (button != null)
                {
                    button.Interactable = true;
                }
            },
            false);
    }
}
