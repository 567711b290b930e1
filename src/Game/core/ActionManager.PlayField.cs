using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform;

namespace Mergefall.Game.Core;

public static partial class ActionManager
{
    /// <summary>The grid is built; carries its slots in grid order.</summary>
    public static Action<List<Slot>>? SlotListCreated;

    /// <summary>The grid changed (a drop, a new brick, the start brick); carries every slot.</summary>
    public static Action<List<Slot>>? OnSlotsUpdated;

    /// <summary>Query: is there an empty slot above the floor border? Asked unchecked.</summary>
    public static Func<bool>? GetSlotListCount;

    /// <summary>A brick was taken from the pool to be placed on the grid.</summary>
    public static Action<Brick>? NewBrickSpawned;

    /// <summary>Merge the moving brick into the target brick. Raised unchecked.</summary>
    public static Action<Brick, Brick>? Merge;

    /// <summary>A merge is done; carries the consumed brick's level after its pool reset.</summary>
    public static Action<int>? MergeCompleted;

    /// <summary>A brick was picked up.</summary>
    public static Action? BrickGrabbed;

    /// <summary>A brick landed on an empty slot.</summary>
    public static Action? OnSlotDropAct;

    /// <summary>The tutorial was skipped; slots stop reporting drops. Raised unchecked.</summary>
    public static Action? TutorDestroyed;

    /// <summary>A ball first touched a brick; carries the brick's level and outline colour.</summary>
    public static Action<int, Color>? BrickTriggered;

    /// <summary>Query: has this upgrade reached its maximum?</summary>
    public static Func<UpgradeType, bool>? IsUpgradeMax;

    /// <summary>Query: the current start level of balls. Asked unchecked.</summary>
    public static Func<int>? GetBallStartLevel;

    /// <summary>A ball gained levels from a brick.</summary>
    public static Action? BrickHit;

    /// <summary>A volley starts; the gate opens. Raised unchecked.</summary>
    public static Action? FireBalls;

    /// <summary>A volley is over; the gate closes. Raised unchecked.</summary>
    public static Action? CloseGate;

    /// <summary>A ball reached the floor.</summary>
    public static Action<Ball>? BallHitFloor;

    /// <summary>A descending cube's level ran out.</summary>
    public static Action<DownCube>? DownCubeBreak;

    /// <summary>Query: the top cube of the column.</summary>
    public static Func<DownCube>? GetUpperDownCube;

    /// <summary>Query: the kind of the first cube that carries a special item, else none.</summary>
    public static Func<SpecialCubeType>? GetUpperSpecialDownCube;

    /// <summary>The speed multiplier changed; carries it and its (minimum, maximum).</summary>
    public static Action<float, Vector2>? OnSpeedChanged;

    /// <summary>Query, assigned: the speed multiplier.</summary>
    public static Func<float>? SpeedMultiplier;
}
