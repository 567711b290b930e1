using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// One row of the settings panel: a switch (a button among its children) or a volume slider. It shows the stored
/// state with its icon and raises <see cref="onButtonClick"/> on every click or slider change; a slider row stores
/// the volume and the switch itself, a volume at or below <see cref="MinVolume"/> counting as off.
/// </summary>
public class SettingsPanelButton : Component
{
    /// <summary>A slider value at or below this switches the sound (or music) off and stores volume 0.</summary>
    public const float MinVolume = 0.05f;

    public SettingButtonType buttonType;

    public Image? buttonIcon;

    /// <summary>Index 0 the "on" icon, index 1 the "off" icon.</summary>
    public UiSprite[] iconStates = new UiSprite[2];

    /// <summary>Raised on every click or slider change; the scene binds it to the panel's handler.</summary>
    public UiEvent onButtonClick = new();

    /// <summary>Raised once before the first frame with the row's type and state.</summary>
    public Action<SettingButtonType, bool>? OnButtonWakeUp;

    public bool activeState = true;

    public Button? button;

    public Slider? slider;

    protected override void Start()
    {
        button = SceneObject.GetComponentInChildren<Button>();
        if (button != null)
        {
            button.OnClick.AddListener(OnClick);
        }
        else
        {
            slider = SceneObject.GetComponentInChildren<Slider>();
            if (slider != null)
            {
                slider.OnValueChanged.AddListener(OnSliderChanged);
                switch (buttonType)
                {
                    case SettingButtonType.SoundFX:
                        slider.Value = PrefManager.GetSoundFXVolume();
                        break;
                    case SettingButtonType.Music:
                        slider.Value = PrefManager.GetMusicVolume();
                        break;
                }
            }
        }

        ActionManager.OnTimeScaleChanged += Refresh;
        Refresh();
        OnButtonWakeUp?.Invoke(buttonType, activeState);
    }

    protected override void OnDestroy() => ActionManager.OnTimeScaleChanged -= Refresh;

    private void OnClick()
    {
        activeState = !activeState;
        ShowIcon();
        onButtonClick.Invoke();
    }

    private void OnSliderChanged(float value)
    {
        activeState = value > MinVolume;
        ShowIcon();
        onButtonClick.Invoke();
        var volume = activeState ? value : 0f;
        switch (buttonType)
        {
            case SettingButtonType.SoundFX:
                PrefManager.SetSoundFXVolume(volume);
                PrefManager.SetSoundFXActive(activeState);
                break;
            case SettingButtonType.Music:
                PrefManager.SetMusicVolume(volume);
                PrefManager.SetMusicActive(activeState);
                break;
        }
    }

    private void Refresh()
    {
        activeState = VexUtil.IsActive(buttonType);
        ShowIcon();
    }

    private void ShowIcon()
    {
        if (iconStates.Length >= 2)
        {
            iconStates[activeState ? 0 : 1].ApplyTo(buttonIcon);
        }
    }
}
