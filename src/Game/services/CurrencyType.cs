namespace Mergefall.Game.Services;

/// <summary>The currencies that <see cref="VexUtil"/> picks between.</summary>
public enum CurrencyType
{
    Gold = 0,
    Diamond = 1,
    None = 2,
    MenuXP = 3,
}
