using System.Collections;
using System.Globalization;
using Mergefall.Game.Progress;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Services;

/// <summary>Small functions the service layer and the game share.</summary>
public static class VexEnum
{
    /// <summary>
    /// The analytics event of an upgrade purchase: "buy_ball", "buy_brick_" + the level after the purchase, or
    /// "buy_ball_level", each with "_rw" when an advertisement paid; empty for any other type.
    /// </summary>
    public static string GetEventName(UpgradeType buttonType, bool rwUsed, int level)
    {
        var suffix = rwUsed ? "_rw" : "";
        return buttonType switch
        {
            UpgradeType.BuyBall => "buy_ball" + suffix,
            UpgradeType.BuyBrick => "buy_brick_" + level.ToString(CultureInfo.InvariantCulture) + suffix,
            UpgradeType.BuyBallLevel => "buy_ball_level" + suffix,
            _ => "",
        };
    }

    /// <summary>
    /// A countdown of <paramref name="minutes"/> minutes of real time on <paramref name="owner"/>: a paused game does not
    /// hold it, and it ends with its owner. Zero or fewer minutes call back on the next frame.
    /// </summary>
    public static RoutineHandle StartTimer(Component owner, float minutes, Action callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        return owner.StartRoutine(Countdown(minutes * 60f, callback));
    }

    private static IEnumerator Countdown(float seconds, Action callback)
    {
        if (seconds > 0f)
        {
            yield return new WaitForSecondsRealtime(seconds);
        }
        else
        {
            yield return null;
        }

        callback();
    }
}
