using Mergefall.Game.Core;
using Mergefall.Platform.Input;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>
/// A developer's way to the end panels, since play itself never wins or loses: Shift+W raises a win and
/// Shift+L a fail, through the same flow events as a real one (so a win also resets the saved grid).
/// </summary>
public class EndPanelDebugKeys : Component
{
    protected override void Update()
    {
        var input = World.Input;
        if (!input.GetKey(Key.LeftShift))
        {
            return;
        }

        var flow = GameManager.Instance;
        if (input.GetKeyDown(Key.W))
        {
            flow.GameWin?.Invoke();
        }
        else if (input.GetKeyDown(Key.L))
        {
            flow.GameFail?.Invoke();
        }
    }
}
