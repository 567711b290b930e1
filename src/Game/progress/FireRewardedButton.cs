using Mergefall.Game.Core;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>The fire boost: every ball burns for the boost's time, in exchange for a rewarded ad.</summary>
public class FireRewardedButton : RewardedBoostButton
{
    /// <summary>The rainbow boost's button.</summary>
    public Button? SpecialButton;

    public bool isFireActive;

    public bool isFireeActive;

    protected override Button? OtherButton => SpecialButton;

    protected override bool Running
    {
        get => isFireeActive;
        set => isFireeActive = value;
    }

    /// <summary>Starts the fire boost.</summary>
    public void OnFireButtonClick() => StartBoost();

    protected override void SetFirstFlag(bool value) => isFireActive = value;

    protected override void RaiseStart() => ActionManager.FireBallEra?.Invoke();

    protected override void RaiseEnd() => ActionManager.FireBallEraEnd?.Invoke();

    protected override void AssignQuery() => ActionManager.IsFireActive = () => isFireeActive;
}
