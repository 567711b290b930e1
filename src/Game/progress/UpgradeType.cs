namespace Mergefall.Game.Progress;

/// <summary>The three upgrades money buys; stored in the save file as their integer values.</summary>
public enum UpgradeType
{
    BuyBall = 0,
    BuyBrick = 1,
    BuyBallLevel = 2,
}
