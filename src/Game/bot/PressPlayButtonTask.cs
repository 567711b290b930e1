/*
 * Looks the play button up afresh on each call and plans a tap at the centre of its screen
 * rectangle, keeping no state between calls.
 */
using Mergefall.Game.Progress;

namespace Mergefall.Game.Bot;

/// <summary>Taps the play button while it is shown.</summary>
public sealed class PressPlayButtonTask : IBotTask
{
    public string Name => "play";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var button = bot.World.FindFirst<PlayButton>();
        var rect = button?.GetComponent<Platform.UI.RectTransform>();
        // A missing button also leaves the rectangle null; returning here leaves the gesture
        // untouched.
        if (button == null || rect == null || !button.IsActiveAndEnabled)
        {
            return null;
        }

        var at = rect.ScreenRect.Center;
        gesture.Tap(at);
        return "tap the play button";
    }
}
