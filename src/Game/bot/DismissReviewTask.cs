using Mergefall.Platform.Sdk;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>Answers the store's rating dialog with "Not now" while it is shown, as a busy player would.</summary>
public sealed class DismissReviewTask : IBotTask
{
    public string Name => "review";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var prompt = bot.World.FindFirst<ReviewPrompt>();
        var notNow = prompt?.SceneObject.GetComponentsInChildren<Button>().Find(b => b.SceneObject.Name == ReviewPrompt.NotNowName);
        var rect = notNow?.GetComponent<RectTransform>();
        if (rect == null)
        {
            return null;
        }

        gesture.Tap(rect.ScreenRect.Center);
        return "dismiss the rating dialog";
    }
}
