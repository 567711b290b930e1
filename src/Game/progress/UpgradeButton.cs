using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// One upgrade button of the bottom row: shows the upgrade's name, next level and price; a click buys the upgrade
/// when the money covers the price, and otherwise offers it for a rewarded advertisement. The brick upgrade shows
/// its maximum while the grid has no free slot.
/// </summary>
public class UpgradeButton : Component
{
    /// <summary>The toast when the advertisement ends without its reward.</summary>
    public const string AdNotCompletedMessage = "Ad is not completed!";

    public UpgradeButtonData upgradeButtonData = null!;

    public Label? levelText;
    public Label? upgradeNameText;
    public Label? priceText;
    public Label? adPriceText;
    public Label? maxText;

    /// <summary>The price group, the coin icon and the advertisement mark.</summary>
    public SceneObject? priceTransform;
    public SceneObject? coinTransform;
    public SceneObject? adIcon;

    /// <summary>The push button found among the children at <see cref="Init"/>.</summary>
    public Button? button;

    public GameDataController? gameDataManager;

    /// <summary>The object the click animation scales.</summary>
    public SceneObject? buttonSprite;

    /// <summary>The running click animation, if any.</summary>
    public TweenHandle? animTween;

    public FB_Init? fb_Init;

    /// <summary>Called once by the row before the first frame: wires the click and the hub, shows name, level and price.</summary>
    public virtual void Init()
    {
        fb_Init = FB_Init.Instance;
        gameDataManager = GameDataController.Instance;
        button = GetComponentInChildren<Button>(includeInactive: true);
        button?.OnClick.AddListener(OnButtonClick);
        if (upgradeNameText != null)
        {
            upgradeNameText.Text = LanguageInitializer.Translate(upgradeButtonData.upgradeName);
        }

        SetLevelText(GetLevel());
        ActionManager.OnMoneyChanged += OnMoneyChanged;
        GameManager.Instance.GameFail += GameFinish;
        GameManager.Instance.GameWin += GameFinish;
        SetPriceTexts();
        ActionManager.SlotListCreated += OnSlotListCreated;
    }

    /// <summary>The saved level of this button's upgrade.</summary>
    public int GetLevel() => upgradeButtonData.GetLevel();

    /// <summary>The price of the next purchase.</summary>
    public int GetPrice() => upgradeButtonData.GetPrice();

    /// <summary>
    /// Buys with money when it covers the price, else offers the advertisement. An upgrade at its maximum buys
    /// nothing: without this check the click after the grid filled would take the money and place no brick.
    /// </summary>
    public void OnButtonClick()
    {
        if (!GameManager.Instance.ExecuteGame)
        {
            return;
        }

        if (IsMax())
        {
            RefreshState();
            return;
        }

        var money = PrefManager.GetMoney();
        var price = GetPrice();
        if (money < price)
        {
            CallRw(null);
        }
        else
        {
            ButtonAction();
            PrefManager.ChangeMoney(-price);
            var newLevel = GetLevel();
            SetLevelText(newLevel);
            fb_Init?.CustomEvent(VexEnum.GetEventName(upgradeButtonData.upgradeType, false, newLevel), PrefManager.GetLevel(), null);
        }

        SetPriceTexts();
    }

    /// <summary>Hub <c>OnMoneyChanged</c>: picks the visual state again.</summary>
    public void OnMoneyChanged() => RefreshState();

    /// <summary>Hub <c>SlotListCreated</c>: picks the visual state again.</summary>
    public void OnSlotListCreated(List<Slot> slots) => RefreshState();

    /// <summary>The level ended (won or failed): the button hides.</summary>
    public void GameFinish() => SceneObject.SetActive(false);

    /// <summary>Whether the upgrade can be bought no more (the brick upgrade while the grid is full).</summary>
    public virtual bool IsMax() => ActionManager.IsUpgradeMax?.Invoke(upgradeButtonData.upgradeType) ?? false;

    /// <summary>Plays the click animation and raises the hub's <c>Upgrade</c> with the level before the purchase.</summary>
    public virtual void ButtonAction()
    {
        ButtonAnim();
        ActionManager.Upgrade?.Invoke(upgradeButtonData.upgradeType, GetLevel());
    }

    /// <summary>Shows the level a purchase reaches: the stored level + 1.</summary>
    public void SetLevelText(int level)
    {
        if (levelText != null)
        {
            levelText.Text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetNormalState() => SetState(ad: false);

    public void SetAdState() => SetState(ad: true);

    /// <summary>
    /// MAX shown in place of the level and the price: a price beside MAX would offer a purchase the button refuses.
    /// The button takes no clicks.
    /// </summary>
    public void SetMaxState()
    {
        adIcon?.SetActive(false);
        priceTransform?.SetActive(false);
        coinTransform?.SetActive(false);
        maxText?.SceneObject.SetActive(true);
        levelText?.SceneObject.SetActive(false);
        SetInteractable(false);
    }

    /// <summary>
    /// The upgrade for a rewarded advertisement. Nothing happens while no advertising service listens. The
    /// maximum is asked again when the advertisement completes, since the grid may have filled meanwhile.
    /// </summary>
    public void CallRw(Action? callback)
    {
        var show = ActionManager.ShowRewardedAd;
        if (show == null)
        {
            return;
        }

        show(OnAdReady, OnAdComplete, false);
    }

    /// <summary>The advertisement's ready answer: the button takes no clicks while it runs.</summary>
    public void OnAdReady(bool ready)
    {
        if (ready)
        {
            SetInteractable(false);
        }
    }

    /// <summary>The advertisement's end: a completed one grants the upgrade unless it is now at its maximum.</summary>
    public void OnAdComplete(RewardedAdResult result, EventSourceType source)
    {
        if (result == RewardedAdResult.Succeeded)
        {
            if (!IsMax())
            {
                Debug.Log("Upgrade granted for a rewarded ad: " + upgradeButtonData.upgradeType);
                ButtonAction();
                SetLevelText(GetLevel());
                SetPriceTexts();
            }
        }
        else
        {
            ActionManager.ShowToastMessage?.Invoke(AdNotCompletedMessage);
        }

        SetInteractable(true);
        RefreshState();
    }

    /// <summary>Scales the button up by a tenth and back, 0.1 s each way; a click during it does not restart it.</summary>
    public void ButtonAnim()
    {
        if (animTween != null || buttonSprite == null)
        {
            return;
        }

        var sprite = buttonSprite.Transform;
        var scale = sprite.LocalScale;
        animTween = Tween.Sequence()
            .Append(sprite.ScaleTo(scale * 1.1f, 0.1f))
            .Append(sprite.ScaleTo(scale, 0.1f))
            .OnComplete(() => animTween = null)
            .OnKill(() => animTween = null)
            .Handle;
    }

    /// <summary>Max state when the upgrade can be bought no more, advertisement state when money is short, else normal.</summary>
    public void RefreshState()
    {
        if (IsMax())
        {
            SetMaxState();
        }
        else if (PrefManager.GetMoney() < GetPrice())
        {
            SetAdState();
        }
        else
        {
            SetNormalState();
        }
    }

    /// <summary>Both price labels in the short money format, as the money counter shows money.</summary>
    private void SetPriceTexts()
    {
        Span<char> buffer = stackalloc char[CalcUtils.SpacedNumberMaxLength];
        var text = buffer[..CalcUtils.WriteSpacedNumber(GetPrice(), buffer)];
        priceText?.SetText(text);
        adPriceText?.SetText(text);
    }

    private void SetState(bool ad)
    {
        adIcon?.SetActive(ad);
        priceTransform?.SetActive(!ad);
        coinTransform?.SetActive(!ad);
        maxText?.SceneObject.SetActive(false);
        levelText?.SceneObject.SetActive(true);
        SetInteractable(true);
    }

    private void SetInteractable(bool interactable)
    {
        if (button != null)
        {
            button.Interactable = interactable;
        }
    }

}
