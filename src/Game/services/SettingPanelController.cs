using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.UI;
using Time = Mergefall.Platform.Timing.Time;

namespace Mergefall.Game.Services;

/// <summary>
/// The game's own settings panel: sound, music and vibration icon buttons with "ON" and "OFF", and rate, restart,
/// exit and close. It freezes the game through the time-scale counter while open (one stop, one release), so
/// that closing it never lets the game run under another overlay that still holds it. The sound switch reaches
/// the master volume only at the panel's next enabling.
/// </summary>
public class SettingPanelController : Singleton<SettingPanelController>
{
    public static string ON_TEXT = "ON";
    public static string OFF_TEXT = "OFF";

    public SceneObject? settingMenuPanel;
    public SceneObject? soundButton;
    public SceneObject? musicButton;
    public SceneObject? vibrateButton;
    public UiSprite soundOnSprite;
    public UiSprite soundOffSprite;
    public UiSprite musicOnSprite;
    public UiSprite musicOffSprite;
    public UiSprite vibrateOnSprite;
    public UiSprite vibrateOffSprite;
    public Label? soundText;
    public Label? musicText;
    public Label? vibrationText;
    public Button? settingBackGround;
    public SceneObject? settingPanel;
    public string appStoreAppID = "";
    public string googleAppID = "";
    public string appStoreURL = "";
    public string googlePlayURL = "";

    /// <summary>The shown state of the sound switch.</summary>
    public bool isMusicActive = true;

    public bool isHapticActive = true;
    public SceneObject? exitButton;

    /// <summary>The game's time scale when the panel opened; kept for the record, the counter restores the time.</summary>
    public float timeScale = 1f;

    private readonly TimeStopRequest _stop = new();
    private Action? _close;

    /// <summary>Stops the game, shows the panel and its switches.</summary>
    public void ActivateSettingPanel()
    {
        if (!_stop.IsHeld)
        {
            timeScale = Time.TimeScale;
        }

        _stop.Stop();
        settingPanel?.SetActive(true);
        ShowIcons();
        ShowText(soundText, isMusicActive);
        ShowText(vibrationText, PrefManager.GetVibration() != 0);
        ShowText(musicText, PrefManager.GetMusic() != 0);
        Haptics.HapticsEnabled = PrefManager.GetVibration() != 0;
    }

    /// <summary>Flips the shown sound state and stores "Sound"; the master volume follows at the next enabling.</summary>
    public void SoundButton()
    {
        isMusicActive = !isMusicActive;
        Icon(soundButton, isMusicActive ? soundOnSprite : soundOffSprite);
        ShowText(soundText, isMusicActive);
        PrefManager.SetSound(isMusicActive ? 1 : 0);
    }

    /// <summary>Flips the stored "Music" value; no audio changes.</summary>
    public void MusicButton()
    {
        var on = PrefManager.GetMusic() == 0;
        Icon(musicButton, on ? musicOnSprite : musicOffSprite);
        ShowText(musicText, on);
        PrefManager.SetMusic(on ? 1 : 0);
    }

    public void VibrateButton()
    {
        isHapticActive = !isHapticActive;
        Icon(vibrateButton, isHapticActive ? vibrateOnSprite : vibrateOffSprite);
        ShowText(vibrationText, isHapticActive);
        Haptics.HapticsEnabled = isHapticActive;
        PrefManager.SetVibration(isHapticActive ? 1 : 0);
    }

    public void RateButton() => Application.OpenUrl(googlePlayURL);

    /// <summary>The panel's stop released, "Bypass" set, then the game scene reloads on an empty hub.</summary>
    public void RestartButton()
    {
        _stop.Release();
        PrefManager.SetByPass(1);
        Reload();
    }

    /// <summary>The panel's stop released and the game scene reloads on an empty hub.</summary>
    public void ExitButton()
    {
        _stop.Release();
        Reload();
    }

    /// <summary>Releases the panel's stop and hides the panel.</summary>
    public void ClosePopUpButton()
    {
        _stop.Release();
        settingMenuPanel?.SetActive(false);
    }

    // The background's close is connected once however often the panel is enabled: a listener added at every
    // enabling would run the close once per past enabling.
    protected override void OnEnable()
    {
        var sound = PrefManager.GetSound() != 0;
        AudioListener.Volume = sound ? 1f : 0f;
        isMusicActive = sound;
        ShowIcons();
        isHapticActive = PrefManager.GetVibration() != 0;
        Haptics.HapticsEnabled = isHapticActive;
        _close ??= ClosePopUpButton;
        settingBackGround?.OnClick.RemoveListener(_close);
        settingBackGround?.OnClick.AddListener(_close);
    }

    private void ShowIcons()
    {
        Icon(soundButton, PrefManager.GetSound() != 0 ? soundOnSprite : soundOffSprite);
        Icon(musicButton, PrefManager.GetMusic() != 0 ? musicOnSprite : musicOffSprite);
        Icon(vibrateButton, PrefManager.GetVibration() != 0 ? vibrateOnSprite : vibrateOffSprite);
    }

    private static void Icon(SceneObject? button, UiSprite sprite) => sprite.ApplyTo(button?.GetComponent<Image>());

    private static void ShowText(Label? label, bool on)
    {
        if (label != null)
        {
            label.Text = on ? ON_TEXT : OFF_TEXT;
        }
    }

    private void Reload()
    {
        ActionManager.ClearActionManagerData();
        World.Scenes.LoadScene(GameManager.GameSceneName);
    }
}
