namespace Mergefall.Game.Progress;

/// <summary>The special-ball chest of the reward panel.</summary>
public class BallChestAnimControlelr : CoverRewardAnimation
{
}
