namespace Mergefall.Game.Services;

/// <summary>The pools of the game; the enumeration name is the pool's tag.</summary>
public enum PoolType
{
    Default = 0,
    Slot = 1,
    Brick = 2,
    Ball = 3,
    Brick2 = 4,
    Brick3 = 5,
    DownCube = 6,
    BreakedDownCube = 7,
    FireDown = 8,
    Chest = 100,
    Key = 101,
    SpecialBall = 102,
    GhostText = 500,
}
