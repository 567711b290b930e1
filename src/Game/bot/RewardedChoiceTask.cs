using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>
/// When nothing can be bought, asks for a rewarded ad now and then: a boost that is shown and idle, or else an
/// upgrade showing its advertisement mark. At most one request per <see cref="IntervalSeconds"/> of game time,
/// so the bot keeps playing between ads.
/// </summary>
public sealed class RewardedChoiceTask : IBotTask
{
    public const float IntervalSeconds = 30f;

    private float _nextAt = IntervalSeconds;

    public string Name => "rewarded";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        if (!GameManager.Instance.ExecuteGame || Time.TimeSinceStart < _nextAt)
        {
            return null;
        }

        foreach (var boost in bot.World.FindAll<RewardedBoostButton>())
        {
            if (boost.button is { Interactable: true } b && boost.AddObj is { ActiveInHierarchy: true } && b.GetComponent<RectTransform>() is { } r)
            {
                return Tap(gesture, r, "boost " + boost.Name);
            }
        }

        var row = bot.World.FindFirst<UpgradeSystemController>();
        foreach (var button in row?.buttons ?? [])
        {
            if (button.IsActiveAndEnabled && button.button is { Interactable: true } && button.adIcon is { ActiveInHierarchy: true }
                && button.buttonSprite?.GetComponent<RectTransform>() is { } rect)
            {
                return Tap(gesture, rect, "ad for " + button.upgradeButtonData.upgradeType);
            }
        }

        return null;
    }

    private string Tap(BotGesture gesture, RectTransform rect, string what)
    {
        _nextAt = Time.TimeSinceStart + IntervalSeconds;
        gesture.Tap(rect.ScreenRect.Center);
        return what;
    }
}
