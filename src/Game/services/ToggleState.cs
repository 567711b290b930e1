namespace Mergefall.Game.Services;

/// <summary>The two states of a sliding switch; negating one gives the other.</summary>
public enum ToggleState
{
    Inactive = -1,
    Active = 1,
}
