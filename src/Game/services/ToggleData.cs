namespace Mergefall.Game.Services;

/// <summary>The look of a sliding switch in one state.</summary>
public class ToggleData
{
    public ToggleState state;

    public UiSprite toggleBG;

    public UiSprite toggleHandle;

    /// <summary>The handle's horizontal anchored position in this state.</summary>
    public float handlePositionX;

    /// <summary>The word the switch shows in this state ("ON" or "OFF" in the active language).</summary>
    public string text = "";
}
