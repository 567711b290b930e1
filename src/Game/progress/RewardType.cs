namespace Mergefall.Game.Progress;

/// <summary>What a key's chest gives.</summary>
public enum RewardType
{
    None = 0,
    Ball = 1,
    Coin = 2,
    FireBall = 3,
}
