using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>Answers where each currency's counter is, so flying money knows where to go.</summary>
public class StatusBarFieldsController : Component
{
    public StatusBarField[] statusBarFields = [];

    /// <summary>The counter of the first entry with this currency, or null when there is none.</summary>
    public SceneObject GetCurrencyPlaceTR(CurrencyType currencyType)
    {
        for (var i = 0; i < statusBarFields.Length; i++)
        {
            if (statusBarFields[i].currencyType == currencyType)
            {
                return statusBarFields[i].fieldTR!;
            }
        }

        return null!;
    }

    protected override void Awake() => ActionManager.GetCurrencyPlaceTR += GetCurrencyPlaceTR;
}
