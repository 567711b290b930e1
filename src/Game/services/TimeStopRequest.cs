using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>
/// One overlay's hold on the game's time, through the time-scale counter. Stops and releases pair up however
/// often each is called: a panel that releases both when it closes and when it is disabled releases once,
/// so it cannot let the game run under another overlay that still holds it.
/// </summary>
public sealed class TimeStopRequest
{
    /// <summary>True between a stop and its release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Freezes the game's time, unless this request already holds it.</summary>
    public void Stop()
    {
        if (IsHeld)
        {
            return;
        }

        IsHeld = true;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
    }

    /// <summary>Gives back this request's stop, if it holds one.</summary>
    public void Release()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        ActionManager.ChangeTimeScaleStatus?.Invoke(false);
    }
}
