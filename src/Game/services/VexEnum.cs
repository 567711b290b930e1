using System.Globalization;
using Mergefall.Game.Progress;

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
}
