using Mergefall.Game.Ads;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>Takes the coffee break's rewarded offer whenever the panel shows it, for the multiplied gift.</summary>
public sealed class CoffeeBreakRewardedTask : IBotTask
{
    public string Name => "coffee";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var button = bot.World.FindFirst<CoffeeBreakRWButton>()?.rwButton;
        if (button == null || !button.IsInteractable() || button.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        gesture.Tap(rect.ScreenRect.Center);
        return "take the coffee break's rewarded offer";
    }
}
