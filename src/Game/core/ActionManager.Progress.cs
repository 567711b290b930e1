using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

public static partial class ActionManager
{
    /// <summary>An upgrade was bought; carries its type and its saved level before the purchase.</summary>
    public static Action<UpgradeType, int>? Upgrade;

    /// <summary>The saved record changed after an upgrade.</summary>
    public static Action? OnGameDataUpdated;

    /// <summary>Query, assigned: the one live saved record. Asked unchecked.</summary>
    public static Func<global::GameData>? GameData;

    /// <summary>The stored money changed.</summary>
    public static Action? OnMoneyChanged;

    /// <summary>The stored diamonds changed.</summary>
    public static Action? OnDiamondChanged;

    /// <summary>Query: the on-screen object a currency flies to.</summary>
    public static Func<CurrencyType, SceneObject>? GetCurrencyPlaceTR;

    /// <summary>Show a toast with this text.</summary>
    public static Action<string>? ShowToastMessage;
}
