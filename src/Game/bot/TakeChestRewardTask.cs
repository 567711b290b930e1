using Mergefall.Game.Progress;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>
/// Takes a reward from the chest panel once its chest has opened: the triple reward and the single one by turns,
/// so the rewarded advertisement of the triple balls is played too. While the triple reward's ad is not to be had,
/// the panel stays and the next turn takes the single reward.
/// </summary>
public sealed class TakeChestRewardTask : IBotTask
{
    // Long enough for the cover to open and the reward to rise.
    private const float WatchSeconds = 2.5f;

    private readonly List<Button> _buttons = [];
    private float _shownSince = -1f;
    private int _turn;

    public string Name => "chest";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var panel = ChestOpenSceneController.Instance?.chestOpenPanelController;
        if (panel == null || !panel.SceneObject.ActiveInHierarchy)
        {
            _shownSince = -1f;
            return null;
        }

        var now = bot.World.Clock.UnscaledTime;
        if (_shownSince < 0f)
        {
            _shownSince = now;
        }

        if (now - _shownSince < WatchSeconds)
        {
            return null;
        }

        var buttons = _buttons;
        panel.SceneObject.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !b.IsInteractable());
        if (buttons.Count == 0)
        {
            return null;
        }

        // Free first, triple second within each chest group, as built.
        var pick = buttons[Math.Min(buttons.Count - 1, _turn++ % 2 == 0 ? 1 : 0)];
        var rect = pick.GetComponent<RectTransform>();
        if (rect == null)
        {
            return null;
        }

        _shownSince = now;
        gesture.Tap(rect.ScreenRect.Center);
        return "take the chest reward " + pick.SceneObject.Name;
    }
}
