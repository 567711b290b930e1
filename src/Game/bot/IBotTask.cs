namespace Mergefall.Game.Bot;

/// <summary>
/// One thing the bot knows how to do. When the bot is idle it asks its tasks in order; the first that finds
/// something to do scripts the gesture and the bot plays it through the pointer input.
/// </summary>
public interface IBotTask
{
    /// <summary>Short name for the bot's log.</summary>
    string Name { get; }

    /// <summary>Scripts <paramref name="gesture"/> and returns a line for the log when there is something to do now; null otherwise; an empty line to wait without doing anything.</summary>
    string? TryPlan(GameBot bot, BotGesture gesture);
}
