using Mergefall.Game.Core;
using Mergefall.Platform.Input;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>
/// A developer's way to the screens that play does not reach on its own: Shift+W raises a win and Shift+L
/// a fail, through the same flow events as a real one (so a win also resets the saved grid); Shift+T shows
/// a toast.
/// </summary>
public class ScreenDebugKeys : Component
{
    /// <summary>The text of the toast that Shift+T shows.</summary>
    public const string DebugToastText = "Toasts show here!";

    protected override void Update()
    {
        var input = World.Input;
        if (!input.GetKey(Key.LeftShift))
        {
            return;
        }

        if (input.GetKeyDown(Key.W))
        {
            GameManager.Instance.GameWin?.Invoke();
        }
        else if (input.GetKeyDown(Key.L))
        {
            GameManager.Instance.GameFail?.Invoke();
        }
        else if (input.GetKeyDown(Key.T))
        {
            ActionManager.ShowToastMessage?.Invoke(DebugToastText);
        }
    }
}
