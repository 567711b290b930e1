using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Services;

/// <summary>
/// The service layer's settings panel: it pops up over the game and holds one stop of the time-scale counter for
/// as long as it is open. Its handlers store the switches; restart reloads the level and rate opens the store
/// page from the remote values. A panel that goes away while open gives its stop back, so nothing stays frozen.
/// </summary>
public class VexlonSettingsPanel : Component
{
    /// <summary>Seconds the inner panel takes to grow in.</summary>
    public const float PopTime = 0.3f;

    /// <summary>The full-screen close area shown with the panel.</summary>
    public SceneObject? closeButtonPanel;

    /// <summary>The inner panel.</summary>
    public SceneObject? panelTR;

    /// <summary>The inner panel's local scale, recorded when enabled: the size it grows to.</summary>
    public Vector3 innerPanelScale = Vector3.One;

    public bool isActive;

    /// <summary>Opens (true) or closes (false) the panel; asking for the state it is in changes nothing.</summary>
    public void ActivatePanel(bool active)
    {
        if (active == isActive)
        {
            return;
        }

        isActive = active;
        ActionManager.ChangeTimeScaleStatus?.Invoke(active);
        closeButtonPanel?.SetActive(active);
        if (panelTR == null)
        {
            return;
        }

        panelTR.SetActive(active);
        Tween.Kill(panelTR);
        if (active)
        {
            panelTR.Transform.LocalScale = Vector3.Zero;
            panelTR.Transform.ScaleTo(innerPanelScale, PopTime).SetEase(Ease.OutBack).SetUpdate(true).SetId(panelTR);
        }
    }

    public void PushNotificationButton() => PrefManager.SetPushNotification(!PrefManager.IsPushNotificationActive());

    public void SoundFXButton() => PrefManager.SetSoundFXActive(!PrefManager.IsSoundFXActive());

    public void MusicButton() => PrefManager.SetMusicActive(!PrefManager.IsMusicActive());

    /// <summary>Vibration becomes 1 unless it is exactly 1 now (then 0); the haptics follow.</summary>
    public void VibrationButton()
    {
        var value = PrefManager.GetVibration() != 1 ? 1 : 0;
        Haptics.HapticsEnabled = value == 1;
        PrefManager.SetVibration(value);
    }

    /// <summary>Reloads the level; the panel's stop is given back first, while the counter still listens.</summary>
    public void RestartGame()
    {
        ActivatePanel(false);
        GameManager.Instance.RestartLevel();
    }

    /// <summary>Opens the remote store page, or shows "Try again later" when none is configured.</summary>
    public void RateUsButton()
    {
        var link = RemoteManager.Instance.RateUsLinkDRD;
        if (string.IsNullOrEmpty(link))
        {
            ActionManager.ShowToastMessage?.Invoke(VexUtil.TRY_AGAIN_LATER);
            return;
        }

        Application.OpenUrl(link);
    }

    protected override void OnEnable()
    {
        if (panelTR != null && !isActive)
        {
            innerPanelScale = panelTR.Transform.LocalScale;
        }

        Haptics.HapticsEnabled = PrefManager.GetVibration() != 0;
    }

    protected override void OnDisable() => ReleaseStop();

    protected override void OnDestroy() => ReleaseStop();

    private void ReleaseStop()
    {
        if (isActive)
        {
            ActivatePanel(false);
        }
    }
}
