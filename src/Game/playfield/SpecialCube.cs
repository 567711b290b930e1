using Mergefall.Game.Progress;

namespace Mergefall.Game.Playfield;

/// <summary>One cube number of the column that carries an item, and what the item gives.</summary>
public class SpecialCube
{
    /// <summary>The cube's number in creation order within a scene (see the column's item rule).</summary>
    public int cubeNumber;

    public int cubeLevel;

    public SpecialCubeType cubeType;

    public RewardType rewardType;

    /// <summary>Name of the cube's look; not read by the game.</summary>
    public string cubeMaterial = "";
}
