using System.Collections;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Playfield;

/// <summary>
/// Builds the staggered slot grid of the level 0.1 s after <see cref="GameManager.GameInit"/>: column by column,
/// the odd rows of the last column left out, then three slots taken away (one more on an even grid), and
/// announces the slots with <see cref="ActionManager.SlotListCreated"/>. Every value comes from the level.
/// </summary>
public class GridCreator : Component
{
    /// <summary>Seconds between <see cref="GameManager.GameInit"/> and the grid build.</summary>
    public const float BuildDelay = 0.1f;

    /// <summary>Columns of the grid.</summary>
    public int gridWidth;

    /// <summary>Rows of the grid.</summary>
    public int gridHeight;

    /// <summary>Margin inside the grid area.</summary>
    public float edgePadding;

    /// <summary>Space between cells.</summary>
    public float spacing;

    /// <summary>Parent and centre of the grid.</summary>
    public SceneObject? gridParent;

    /// <summary>The level's floor border marker, handed to every slot.</summary>
    public SceneObject? FloorBorder;

    /// <summary>World width of the grid area.</summary>
    public float gridParentWidth = 10f;

    /// <summary>World height of the grid area.</summary>
    public float gridParentHeight = 20f;

    /// <summary>Cell width.</summary>
    public float HslotScale;

    /// <summary>Cell height.</summary>
    public float VslotScale;

    /// <summary>The slots in grid order.</summary>
    public List<Slot> slots = [];

    protected override void Awake() => GameManager.Instance.GameInit += OnGameInit;

    private void OnGameInit()
    {
        var level = ActionManager.ActiveLevelController!();
        gridWidth = level.gridWidth;
        gridHeight = level.gridHeight;
        gridParent = level.gridParent;
        edgePadding = level.edgePadding;
        spacing = level.spacing;
        FloorBorder = level.FloorBorder;
        gridParentWidth = 10f;
        gridParentHeight = 20f;
        HslotScale = (gridParentWidth - ((2f * edgePadding) + ((gridWidth - 1) * spacing))) / gridWidth;
        VslotScale = (gridParentHeight - ((2f * edgePadding) + ((gridHeight - 1) * spacing))) / gridHeight;
        StartRoutine(BuildGrid());
    }

    private IEnumerator BuildGrid()
    {
        yield return new WaitForSeconds(BuildDelay);
        CreateSlots();
        RemoveSlots();
        ActionManager.SlotListCreated?.Invoke(slots);
    }

    private void CreateSlots()
    {
        var p = gridParent?.Transform.Position ?? Vector3.Zero;
        var h = HslotScale;
        var v = VslotScale;
        var s = spacing;
        var z = Transform.Position.Z + p.Z - 0.1f;
        for (var i = 0; i < gridWidth; i++)
        {
            for (var j = 0; j < gridHeight; j++)
            {
                var odd = j % 2 == 1;
                if (i == gridWidth - 1 && odd)
                {
                    continue;
                }

                var x = p.X - (0.5f * gridParentWidth) + edgePadding + (0.5f * h) + 0.3f + ((h + s) * i);
                if (odd)
                {
                    x += 0.5f * (h + s);
                }

                var y = p.Y - (0.5f * gridParentHeight) + edgePadding + (0.5f * v) + ((s + v) * j * 0.9f);
                var item = ActionManager.GetItemFromPool!(PoolType.Slot, new Vector3(x, y, z), gridParent);
                var slot = item?.GetComponent<Slot>();
                if (slot == null)
                {
                    continue;
                }

                slot.FloorBorder = FloorBorder;
                slots.Add(slot);
            }
        }
    }

    // An even grid loses the cell at h * w/2 - 1; then every grid loses 41 and 27 (counted after the previous removal).
    private void RemoveSlots()
    {
        if (gridWidth % 2 == 0 && gridHeight % 2 == 0)
        {
            RemoveAt((gridHeight * (gridWidth / 2)) - 1);
        }

        RemoveAt(41);
        RemoveAt(27);
    }

    private void RemoveAt(int index)
    {
        if (index < 0 || index >= slots.Count)
        {
            return;
        }

        var slot = slots[index];
        slots.RemoveAt(index);
        SceneObject.Destroy(slot.SceneObject);
    }
}
