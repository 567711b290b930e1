using System.Globalization;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// The game screen's overlay: the level and money labels, the two boost buttons (shown once unlocked), the
/// confetti of a win, and the list of elements hidden while a chest panel holds the game.
/// </summary>
public class CanvasManager : Singleton<CanvasManager>
{
    /// <summary>Shows "Lv." and the game level; may be absent.</summary>
    public Label? levelText;

    /// <summary>Shows the money in the short format; may be absent.</summary>
    public Label? moneyText;

    /// <summary>Shown when the level is won, when <see cref="confettiOnGameWin"/> is set.</summary>
    public SceneObject? confetti;

    /// <summary>The money counter's area.</summary>
    public SceneObject? moneyArea;

    /// <summary>The banner strip.</summary>
    public RectTransform? bannerArea;

    /// <summary>Whether a win shows the confetti.</summary>
    public bool confettiOnGameWin;

    /// <summary>The rainbow boost's button; hidden until the boost is unlocked.</summary>
    public SceneObject? ActivateRewardedRainbowBallButton;

    /// <summary>The fire boost's button; hidden until the boost is unlocked.</summary>
    public SceneObject? ActivateRewardedFireBallButton;

    /// <summary>Elements hidden while a chest panel is open and shown again after it.</summary>
    public List<SceneObject> effectedGameStop = [];

    // Each element's own visibility when the chest panel hid it: a chest must not bring back what was
    // hidden for its own reason (a play button shown again would start the level a second time).
    private readonly List<bool> _visibleBeforeStop = [];
    private readonly List<bool> _hiddenByStop = [];
    private bool _stopped;
    private int _shownMoney = int.MinValue;

    /// <summary>Shows the level and hooks the money label to every money change.</summary>
    public void InitializeLevelTexts()
    {
        if (levelText != null)
        {
            levelText.Text = "Lv." + PrefManager.GetLevel().ToString(CultureInfo.InvariantCulture);
        }

        if (moneyText != null)
        {
            ActionManager.OnMoneyChanged += SetMoneyText;
            SetMoneyText();
        }
    }

    /// <summary>One space and the stored money in the short format.</summary>
    public void SetMoneyText()
    {
        if (moneyText == null)
        {
            return;
        }

        var money = PrefManager.GetMoney();
        if (money != _shownMoney)
        {
            _shownMoney = money;
            Span<char> text = stackalloc char[CalcUtils.SpacedNumberMaxLength];
            moneyText.SetText(text[..CalcUtils.WriteSpacedNumber(money, text)]);
        }
    }

    /// <summary>Shows the boost buttons whose boosts the saved record has unlocked; never hides them.</summary>
    public void FillSavedData()
    {
        var data = ActionManager.GameData?.Invoke();
        if (data == null)
        {
            return;
        }

        if (data.isRewardedRainbowEnabled)
        {
            ActivateRewardedRainbowBallButton?.SetActive(true);
        }

        if (data.isRewardedFireEnabled)
        {
            ActivateRewardedFireBallButton?.SetActive(true);
        }
    }

    /// <summary>The rainbow boost was unlocked: shows its button and saves the unlock.</summary>
    public void OnActivateRewardedRainbowBall()
    {
        ActivateRewardedRainbowBallButton?.SetActive(true);
        GameDataController.Instance?.EnableRainbowReward();
    }

    /// <summary>The fire boost was unlocked: shows its button and saves the unlock.</summary>
    public void OnActivateRewardedFireBall()
    {
        ActivateRewardedFireBallButton?.SetActive(true);
        GameDataController.Instance?.EnableFireReward();
    }

    /// <summary>
    /// A chest panel opened (true) or closed (false). Opening hides every listed element, except a boost
    /// button that is still locked; closing gives each element back the visibility it had before.
    /// </summary>
    public void OnChestStop(bool stopped)
    {
        var data = ActionManager.GameData?.Invoke();
        var rainbow = data?.isRewardedRainbowEnabled ?? false;
        var fire = data?.isRewardedFireEnabled ?? false;
        if (stopped)
        {
            Stop(rainbow, fire);
        }
        else
        {
            Release();
        }
    }

    /// <summary>Shows the confetti.</summary>
    public void Confetti() => confetti?.SetActive(true);

    /// <summary>Shows or hides the money counter's area.</summary>
    public void ActivateMoneyArea(bool active) => moneyArea?.SetActive(active);

    /// <summary>Sizes the banner strip for one banner network.</summary>
    public void BannerAreaIronSource() => SetBannerSize();

    /// <summary>Sizes the banner strip for the other banner network.</summary>
    public void BannerAreaAppLovin() => SetBannerSize();

    protected override void Start()
    {
        InitializeLevelTexts();
        if (confettiOnGameWin)
        {
            GameManager.Instance.GameWin += Confetti;
        }

        ActionManager.ActivateRewardedRainbowBall += OnActivateRewardedRainbowBall;
        ActionManager.ActivateRewardedFireBall += OnActivateRewardedFireBall;
        ActionManager.OnGameStopChest += OnChestStop;
        FillSavedData();
    }

    protected override void OnDestroy() => ActionManager.OnMoneyChanged -= SetMoneyText;

    private void Stop(bool rainbow, bool fire)
    {
        // A second stop while stopped would record the hidden state as the one to restore.
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _visibleBeforeStop.Clear();
        _hiddenByStop.Clear();
        foreach (var obj in effectedGameStop)
        {
            var touched = false;
            if (rainbow && obj == ActivateRewardedRainbowBallButton)
            {
                Debug.Log("Rainbow Active");
                touched = true;
            }
            else if (fire && obj == ActivateRewardedFireBallButton)
            {
                Debug.Log("Fire Active");
                touched = true;
            }
            else if (obj != ActivateRewardedRainbowBallButton && obj != ActivateRewardedFireBallButton)
            {
                touched = true;
            }

            _visibleBeforeStop.Add(obj != null && obj.ActiveSelf);
            _hiddenByStop.Add(touched);
            if (touched)
            {
                obj?.SetActive(false);
            }
        }
    }

    private void Release()
    {
        if (!_stopped)
        {
            return;
        }

        _stopped = false;
        for (var i = 0; i < effectedGameStop.Count && i < _hiddenByStop.Count; i++)
        {
            if (_hiddenByStop[i])
            {
                effectedGameStop[i]?.SetActive(_visibleBeforeStop[i]);
            }
        }
    }

    private void SetBannerSize()
    {
        if (bannerArea == null)
        {
            return;
        }

        bannerArea.SceneObject.SetActive(true);
        var system = VexlonManagers.Instance.SystemControlManager;
        var height = system != null && system.IsIpad ? 67f : system != null && system.AboveIphone8 ? 160f : 150f;
        bannerArea.SizeDelta = bannerArea.SizeDelta with { Y = height };
    }
}
