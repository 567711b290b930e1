namespace Mergefall.Game.Core;

public static partial class ActionManager
{
    /// <summary>The rainbow boost started: every ball turns special. Raised unchecked.</summary>
    public static Action? SpecialBallEra;

    /// <summary>The rainbow boost ended. Raised unchecked.</summary>
    public static Action? SpecialBallEraEnd;

    /// <summary>The fire boost started: every ball turns to fire. Raised unchecked.</summary>
    public static Action? FireBallEra;

    /// <summary>The fire boost ended. Raised unchecked.</summary>
    public static Action? FireBallEraEnd;

    /// <summary>Query, assigned: is the rainbow boost running? Asked unchecked.</summary>
    public static Func<bool>? IsRainbwActive;

    /// <summary>Query, assigned: is the fire boost running? Asked unchecked.</summary>
    public static Func<bool>? IsFireActive;

    /// <summary>A permanent special ball was won; the saved count grows.</summary>
    public static Action? GetSpecialBall;

    /// <summary>A permanent fire ball was won; the saved count grows.</summary>
    public static Action? GetFireBall;

    /// <summary>Add one special ball to the field.</summary>
    public static Action? GiveSpecialBall;

    /// <summary>Add one fire ball to the field.</summary>
    public static Action? GiveFireBall;

    /// <summary>A key was earned; carries whether a ball is given and whether it is a fire ball.</summary>
    public static Action<bool, bool>? OnKeyEarned;

    /// <summary>A chest was earned.</summary>
    public static Action? OnChestEarned;

    /// <summary>The player took one free ball.</summary>
    public static Action? AcceptFreeBall;

    /// <summary>The player took three free balls.</summary>
    public static Action? AcceptFreeThreeBall;

    /// <summary>The player took one free fire ball.</summary>
    public static Action? AcceptFreeFireBall;

    /// <summary>The player took three free fire balls.</summary>
    public static Action? AcceptFreeThreeFireBall;

    /// <summary>The player took the coin reward; carries the coins.</summary>
    public static Action<int>? AcceptFreeCoin;

    /// <summary>The player took the tripled coin reward; carries the coins.</summary>
    public static Action<int>? AcceptFreeThreeCoin;

    /// <summary>A key unlocked the rainbow boost for the first time.</summary>
    public static Action? ActivateRewardedRainbowBall;

    /// <summary>A key unlocked the fire boost for the first time.</summary>
    public static Action? ActivateRewardedFireBall;

    /// <summary>The chest panel stops (true) or releases (false) the game. Raised unchecked.</summary>
    public static Action<bool>? OnGameStopChest;
}
