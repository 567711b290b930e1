namespace Mergefall.Game.Services;

/// <summary>The direction of a decorative move: the value's size names the axis (1 y, 2 x, 3 z), its sign the way.</summary>
public enum MovementDirection
{
    Up = 1,
    Down = -1,
    Right = 2,
    Left = -2,
    Forth = 3,
    Back = -3,
}
