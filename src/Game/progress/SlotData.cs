namespace Mergefall.Game.Progress;

/// <summary>One saved grid slot.</summary>
public class SlotData
{
    /// <summary>Level of the brick in the slot; 0 means the slot is empty.</summary>
    public int CurrentBrickLevel;

    /// <summary>An empty slot.</summary>
    public SlotData()
    {
    }

    public SlotData(int currentBrickLevel) => CurrentBrickLevel = currentBrickLevel;
}
