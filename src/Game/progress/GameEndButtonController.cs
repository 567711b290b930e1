using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>An end panel's button: Next moves on to the next level, Retry plays the level again; both reload the game scene.</summary>
public class GameEndButtonController : Component
{
    /// <summary>What the button does.</summary>
    public ButtonType type;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    private void OnClick()
    {
        if (type == ButtonType.RetryButton)
        {
            GameManager.Instance.RestartLevel();
        }
        else
        {
            GameManager.Instance.NextLevel();
        }
    }
}
