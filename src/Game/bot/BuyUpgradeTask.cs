using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Bot;

/// <summary>
/// Taps the cheapest upgrade button that offers a purchase for money: shown, taking clicks, with its price (not
/// the advertisement mark or MAX) on it, and a price the money covers.
/// </summary>
public sealed class BuyUpgradeTask : IBotTask
{
    public string Name => "buy";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var row = bot.World.FindFirst<UpgradeSystemController>();
        if (row == null || !GameManager.Instance.ExecuteGame)
        {
            return null;
        }

        UpgradeButton? cheapest = null;
        var cheapestPrice = int.MaxValue;
        var money = Services.PrefManager.GetMoney();
        foreach (var button in row.buttons)
        {
            if (!Offers(button))
            {
                continue;
            }

            var price = button.GetPrice();
            if (price <= money && price < cheapestPrice)
            {
                cheapest = button;
                cheapestPrice = price;
            }
        }

        var rect = cheapest?.buttonSprite?.GetComponent<RectTransform>();
        if (cheapest == null || rect == null)
        {
            return null;
        }

        gesture.Tap(rect.ScreenRect.Center);
        return "buy " + cheapest.upgradeButtonData.upgradeType + " for " + cheapestPrice;
    }

    // What a player sees: the button on screen, taking clicks, showing its price.
    private static bool Offers(UpgradeButton button) =>
        button.IsActiveAndEnabled
        && button.button is { Interactable: true }
        && button.priceTransform is { ActiveInHierarchy: true }
        && button.maxText is not { SceneObject.ActiveSelf: true };
}
