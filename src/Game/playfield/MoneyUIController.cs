using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Playfield;

/// <summary>A plain money label: "$" and the stored money, refreshed on every money change.</summary>
public class MoneyUIController : Component
{
    /// <summary>The label among the children.</summary>
    public Label? moneyText;

    private int _shown = int.MinValue;

    /// <summary>Shows "$" followed by the stored money in decimal.</summary>
    public void UpdateMoneyText()
    {
        if (moneyText == null)
        {
            return;
        }

        var money = PrefManager.GetMoney();
        if (money != _shown)
        {
            _shown = money;
            Span<char> text = stackalloc char[NumberText.DollarMaxLength];
            moneyText.SetText(text[..NumberText.WriteDollar(money, text)]);
        }
    }

    protected override void Awake()
    {
        moneyText ??= GetComponentInChildren<Label>(includeInactive: true);
        ActionManager.OnMoneyChanged += UpdateMoneyText;
        UpdateMoneyText();
    }

    protected override void OnDestroy() => ActionManager.OnMoneyChanged -= UpdateMoneyText;
}
