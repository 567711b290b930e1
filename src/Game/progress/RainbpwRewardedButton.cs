using Mergefall.Game.Core;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>The rainbow boost: every ball turns special for the boost's time, in exchange for a rewarded ad.</summary>
public class RainbpwRewardedButton : RewardedBoostButton
{
    /// <summary>The fire boost's button.</summary>
    public Button? FireButton;

    public bool isRewardedActive;

    public bool isRainbowActive;

    protected override Button? OtherButton => FireButton;

    protected override bool Running
    {
        get => isRainbowActive;
        set => isRainbowActive = value;
    }

    /// <summary>Starts the rainbow boost.</summary>
    public void OnRainbowButtonClick() => StartBoost();

    protected override void SetFirstFlag(bool value) => isRewardedActive = value;

    protected override void RaiseStart() => ActionManager.SpecialBallEra?.Invoke();

    protected override void RaiseEnd() => ActionManager.SpecialBallEraEnd?.Invoke();

    protected override void AssignQuery() => ActionManager.IsRainbwActive = () => isRainbowActive;
}
