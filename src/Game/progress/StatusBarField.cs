using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>Where one currency's counter sits, for coin flights to aim at.</summary>
public struct StatusBarField
{
    public CurrencyType currencyType;

    public SceneObject? fieldTR;
}
