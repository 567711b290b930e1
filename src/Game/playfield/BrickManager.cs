using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>
/// Adds a level-1 brick to the grid when the brick upgrade is bought, and tells the upgrade button that the
/// brick upgrade is at its maximum while no free slot is left.
/// </summary>
public class BrickManager : Component
{
    /// <summary>The pool of the level's bricks.</summary>
    public PoolType BrickType = PoolType.Brick;

    /// <summary>Takes a brick from the level's pool and hands it to the grid, when a free slot exists.</summary>
    public void AddNewBrick()
    {
        var free = ActionManager.GetSlotListCount!();
        Debug.Log("slotList " + free + " " + 0);
        if (!free || ActionManager.NewBrickSpawned == null)
        {
            return;
        }

        var brick = ActionManager.GetItemFromPool!(BrickType, Transform.Position, null)?.GetComponent<Brick>();
        if (brick != null)
        {
            ActionManager.NewBrickSpawned(brick);
        }
    }

    /// <summary>True only for the brick upgrade while no free slot is left.</summary>
    public bool IsMax(UpgradeType type) => type == UpgradeType.BuyBrick && !ActionManager.GetSlotListCount!();

    protected override void Awake() => GameManager.Instance.GameInit += OnGameInit;

    protected override void Start()
    {
        ActionManager.Upgrade += OnUpgrade;
        ActionManager.IsUpgradeMax += IsMax;
    }

    private void OnGameInit() => BrickType = ActionManager.ActiveLevelController!().brickType;

    private void OnUpgrade(UpgradeType type, int level)
    {
        if (type == UpgradeType.BuyBrick)
        {
            AddNewBrick();
        }
    }
}
