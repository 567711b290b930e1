namespace Mergefall.Game.Progress;

/// <summary>What a descending cube may carry.</summary>
public enum SpecialCubeType
{
    None = 0,
    Chest = 1,
    Key = 2,
    SpecialBall = 3,
}
