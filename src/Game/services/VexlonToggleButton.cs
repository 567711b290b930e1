using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// The sliding visual of a switch row: background, handle and word follow the state, and a click slides the handle
/// to the other side. The slide runs on real time, since the settings panel holds the game's time at 0.
/// </summary>
public class VexlonToggleButton : Component
{
    /// <summary>Seconds the handle takes to slide across.</summary>
    public const float SlideTime = 0.1f;

    public Image? toggleBG;

    public Image? toggleHandle;

    public ToggleData[] toggleData = [];

    public ToggleState toggleState = ToggleState.Active;

    public SettingButtonType connectedButtonType;

    public Button? toggleButton;

    public RectTransform? toggleHandleRect;

    /// <summary>The word of the state; may be none.</summary>
    public Label? stateText;

    /// <summary>Bound to the row's wake-up: takes the row's state and shows it at once.</summary>
    public void OnWakeUp(SettingButtonType buttonType, bool active)
    {
        connectedButtonType = buttonType;
        toggleButton ??= SceneObject.GetComponentInChildren<Button>();
        toggleButton?.OnClick.RemoveListener(OnToggleButtonClick);
        toggleButton?.OnClick.AddListener(OnToggleButtonClick);
        toggleHandleRect = toggleHandle?.RectTransform;
        toggleState = active ? ToggleState.Active : ToggleState.Inactive;
        var data = Show();
        if (data != null && toggleHandleRect != null)
        {
            var at = toggleHandleRect.AnchoredPosition;
            toggleHandleRect.AnchoredPosition = at with { X = data.handlePositionX };
        }
    }

    /// <summary>Flips the state and slides the handle to its side.</summary>
    public void OnToggleButtonClick()
    {
        toggleState = toggleState == ToggleState.Active ? ToggleState.Inactive : ToggleState.Active;
        var data = Show();
        if (data == null || toggleHandleRect == null)
        {
            return;
        }

        Tween.Kill(toggleHandleRect);
        toggleHandleRect.AnchorPosXTo(data.handlePositionX, SlideTime).SetEase(Ease.Linear).SetUpdate(true).SetId(toggleHandleRect);
    }

    // The first entry of the current state sets both sprites and the word.
    private ToggleData? Show()
    {
        foreach (var data in toggleData)
        {
            if (data != null && data.state == toggleState)
            {
                data.toggleBG.ApplyTo(toggleBG);
                data.toggleHandle.ApplyTo(toggleHandle);
                if (stateText != null)
                {
                    // The word sits in the free side, opposite the handle.
                    stateText.Text = data.text;
                    stateText.RectTransform.AnchoredPosition = new System.Numerics.Vector2(-data.handlePositionX * 0.72f, 0f);
                }

                return data;
            }
        }

        return null;
    }
}
