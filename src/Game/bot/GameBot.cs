using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Bot;

/// <summary>
/// An automatic player that uses only what a player has: the pointer. Before every frame the host calls
/// <see cref="BeforeFrame"/>; the bot plays its current gesture into the world's input, and when idle it asks its
/// tasks (close a finished ad, press the play button, merge equal bricks, buy the cheapest affordable upgrade, or ask for a rewarded ad) what to
/// do next. Works the same in the window and headless.
/// </summary>
public sealed class GameBot
{
    /// <summary>Frames the bot waits after a gesture before it looks again, so the game can settle.</summary>
    public const int SettleFrames = 8;

    private readonly BotGesture _gesture = new();
    private int _wait;
    private bool _released = true;

    /// <summary>A bot with the standard tasks: see ads through, press the play button, follow the first-run tutorial, merge equal bricks, buy upgrades, take rewarded ads.</summary>
    public GameBot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Tasks = [new WatchAdTask(), new DismissReviewTask(), new TakeChestRewardTask(), new CoffeeBreakRewardedTask(), new PressPlayButtonTask(), new FollowTutorialTask(), new MergeBricksTask(), new BuyUpgradeTask(), new RewardedChoiceTask()];
    }

    /// <summary>The world whose pointer the bot drives.</summary>
    public World World { get; }

    /// <summary>The tasks, asked in order when the bot is idle; add a task to teach the bot something new.</summary>
    public List<IBotTask> Tasks { get; }

    /// <summary>Gestures the bot has started, by task name.</summary>
    public Dictionary<string, int> Done { get; } = [];

    /// <summary>When set, every planned gesture is reported here (the host writes it to the log).</summary>
    public Action<string>? Report { get; set; }

    /// <summary>Feeds this frame's pointer: the next step of the gesture, or a released pointer while idle.</summary>
    public void BeforeFrame()
    {
        var input = World.Input;
        if (_gesture.PlayNext(input))
        {
            _released = false;
            if (!_gesture.IsPlaying)
            {
                _wait = SettleFrames;
            }

            return;
        }

        if (!_released)
        {
            input.FeedPointer(_gesture.LastPosition, false);
            _released = true;
        }

        if (_wait > 0)
        {
            _wait--;
            return;
        }

        Plan();
    }

    /// <summary>The screen point where <paramref name="camera"/> shows a world position.</summary>
    public static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Plan()
    {
        foreach (var task in Tasks)
        {
            var line = task.TryPlan(this, _gesture);
            if (line == null)
            {
                continue;
            }

            // An empty line is a task waiting (an ad playing): nothing else is done, nothing is logged.
            if (line.Length > 0)
            {
                Done[task.Name] = Done.GetValueOrDefault(task.Name) + 1;
                Report?.Invoke("Bot: " + line);
            }

            return;
        }

        // Nothing to do: look again a little later.
        _wait = SettleFrames;
    }
}
