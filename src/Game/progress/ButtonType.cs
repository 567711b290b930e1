namespace Mergefall.Game.Progress;

/// <summary>What an end panel's button does.</summary>
public enum ButtonType
{
    NextButton = 0,
    RetryButton = 1,
}
