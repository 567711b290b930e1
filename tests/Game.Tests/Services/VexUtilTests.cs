/*
 * Checks the VexUtil helpers that turn an enum value into a balance, an event subscription,
 * another enum or a setting's state. The balances are seeded through PrefManager with two
 * different amounts, 50 gold and 7 diamonds, so a mix-up between currencies changes a result. Enum
 * values with no balance or event behind them are expected to give zero, false or None and not to
 * throw.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

public sealed class VexUtilTests : IDisposable
{
    private readonly GameFixture _game = new();

    public VexUtilTests()
    {
        PrefManager.SetMoney(50);
        PrefManager.SetDiamond(7);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("gold", CurrencyType.Gold, 50, true)]
    [InlineData("diamond", CurrencyType.Diamond, 7, false)]
    [InlineData("none", CurrencyType.None, 0, false)]
    [InlineData("menu xp", CurrencyType.MenuXP, 0, false)]
    public void CurrenciesPickTheirBalance(string name, CurrencyType type, int balance, bool coversFifty)
    {
        _ = name;
        Assert.Equal(balance, VexUtil.GetCurrency(type));
        Assert.Equal(coversFifty, VexUtil.HasEnoughCurrency(type, 50));
        // One more than the balance is refused for each type, while exactly 50 gold covers a price
        // of 50, so the comparison includes equality. For None this means a price of 1 against a
        // balance of 0.
        Assert.False(VexUtil.HasEnoughCurrency(type, balance + 1));
    }

    [Theory]
    [InlineData("gold", CurrencyType.Gold, true, false)]
    [InlineData("diamond", CurrencyType.Diamond, false, true)]
    [InlineData("none", CurrencyType.None, false, false)]
    public void ListenersAreAddedToAndRemovedFromTheCurrencysEvent(string name, CurrencyType type, bool onMoney, bool onDiamond)
    {
        _ = name;
        var calls = 0;
        // Kept in a local so that adding and removing pass the same delegate.
        Action listener = () => calls++;

        VexUtil.AddCurrencyListener(type, listener);
        PrefManager.ChangeMoney(1);
        PrefManager.ChangeDiamond(1);
        // Both balances change once, but a currency's listener hears its own event: gold and
        // diamond give one call, None gives zero.
        Assert.Equal((onMoney ? 1 : 0) + (onDiamond ? 1 : 0), calls);

        VexUtil.RemoveCurrencyListener(type, listener);
        PrefManager.ChangeMoney(1);
        PrefManager.ChangeDiamond(1);
        Assert.Equal((onMoney ? 1 : 0) + (onDiamond ? 1 : 0), calls);
        // A delegate field becomes null when its last subscriber leaves, so this shows that the
        // removal really took the listener off and that nothing else is subscribed.
        Assert.Null(ActionManager.OnMoneyChanged);
        Assert.Null(ActionManager.OnDiamondChanged);
    }

    [Theory]
    [InlineData("gold", CurrencyGiftType.Gold, CurrencyType.Gold)]
    [InlineData("diamond", CurrencyGiftType.Diamond, CurrencyType.Diamond)]
    [InlineData("unknown", (CurrencyGiftType)5, CurrencyType.None)]
    public void GiftTypesMapToCurrencies(string name, CurrencyGiftType gift, CurrencyType expected)
    {
        _ = name;
        Assert.Equal(expected, VexUtil.GetCurrencyType(gift));
    }

    [Fact]
    public void VibrationIsOnOnlyAtOne()
    {
        // The stored setting is a number and not a flag: 2 is non-zero and still counts as off.
        PrefManager.SetVibration(2);
        Assert.False(VexUtil.IsActive(SettingButtonType.Vibration));
        PrefManager.SetVibration(1);
        Assert.True(VexUtil.IsActive(SettingButtonType.Vibration));
        // Vibration is stored as 1 at this point, so the false comes from the button type, which
        // matches no active setting.
        Assert.False(VexUtil.IsActive((SettingButtonType)9));
    }
}
