namespace Mergefall.Game.Playfield;

/// <summary>What the pointer handling asks of a grid cell that the pointer ray hit.</summary>
public interface ISlot
{
    /// <summary>The cell was pressed: hands its brick (or none) to <paramref name="callback"/>.</summary>
    void OnSlotClicked(Action<Brick?> callback);

    /// <summary>A dragged brick was released over the cell.</summary>
    void OnSlotOnDrop(Brick newBrick);

    /// <summary>The pointer is over the cell; it has no effect.</summary>
    void OnMouseOnSlot();
}
