namespace Mergefall.Game.Progress;

/// <summary>The grid's saved state: one entry per slot, in the grid's slot order.</summary>
public class MapData
{
    /// <summary>The slots' brick levels.</summary>
    public List<SlotData> SlotDatas;

    /// <summary>An empty grid.</summary>
    public MapData()
        : this([])
    {
    }

    /// <summary>A grid holding the given list (kept by reference).</summary>
    public MapData(List<SlotData> slotDatas) => SlotDatas = slotDatas ?? [];
}
