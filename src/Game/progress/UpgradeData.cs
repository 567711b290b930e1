namespace Mergefall.Game.Progress;

/// <summary>The saved level of one upgrade; every purchase raises it by one.</summary>
public class UpgradeData
{
    /// <summary>Which upgrade (saved as its integer value).</summary>
    public UpgradeType UpgradeType;

    /// <summary>The upgrade's level.</summary>
    public int Level;

    public UpgradeData()
    {
    }

    public UpgradeData(UpgradeType upgradeType, int level)
    {
        UpgradeType = upgradeType;
        Level = level;
    }
}
