namespace Mergefall.Game.Progress;

/// <summary>The fire-ball chest of the reward panel.</summary>
public class FireBalLChestAnimController : CoverRewardAnimation
{
}
