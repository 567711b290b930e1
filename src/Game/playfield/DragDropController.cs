using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The pointer's hand on the grid: a press on a usable slot picks its brick up, holding drags it over the field,
/// releasing drops it on the slot under the pointer (or sends it back). Also restores the saved grid when the
/// slots are created, places bought bricks, and answers whether a free slot exists.
/// </summary>
public class DragDropController : Singleton<DragDropController>
{
    /// <summary>Index of the slot that takes bought bricks while the tutorial runs, and the start brick.</summary>
    public const int TutorSlotIndex = 8;

    /// <summary>Depth of a dragged brick: in front of the resting bricks and the cells, toward the camera.</summary>
    public const float DragDepth = 1f;

    /// <summary>While true, bought bricks go to slot index 8.</summary>
    public bool isTutorActive;

    /// <summary>The brick being dragged, or null.</summary>
    public Brick? selectedObject;

    /// <summary>The grid's slots in creation order.</summary>
    public List<Slot> Slots = [];

    /// <summary>The camera the pointer rays start from.</summary>
    public Camera? cam1;

    /// <summary>The pool of the level's bricks.</summary>
    public PoolType BrickType = PoolType.Brick;

    /// <summary>The level's floor border marker.</summary>
    public SceneObject? FloorBorder;

    private Action<Brick?>? _setSelected;

    /// <summary>
    /// The last slot in grid order that is empty and above the floor border, or null. A slot kept for the brick
    /// in the hand does not count: a brick placed there would be overwritten when the dragged one returns.
    /// </summary>
    public Slot? FindEmptySlot()
    {
        var floor = FloorY();
        for (var i = Slots.Count - 1; i >= 0; i--)
        {
            var slot = Slots[i];
            if (slot.IsFree() && slot.Transform.Position.Y > floor)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>The first slot in grid order, other than <paramref name="exclude"/>, holding a brick of the level.</summary>
    public Slot? FindSlotByBrickLevel(int level, Slot? exclude)
    {
        foreach (var slot in Slots)
        {
            if (slot != exclude && slot.CurrentBrick != null && slot.CurrentBrick.Level == level)
            {
                Debug.Log("________________ " + slot);
                return slot;
            }
        }

        return null;
    }

    /// <summary>True when an empty slot above the floor border exists.</summary>
    public bool GetSlotListCount() => FindEmptySlot() != null;

    /// <summary>Places a bought brick: slot 8 while the tutorial runs and the slot is empty, else the last free slot.</summary>
    public void OnNewBrickAdded(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        brick.FloorBorder = FloorBorder;
        // A taken slot 8 (the player may drag a brick back there) would be overwritten, losing that brick.
        var target = isTutorActive && Slots.Count > TutorSlotIndex && Slots[TutorSlotIndex].IsFree() ? Slots[TutorSlotIndex] : FindEmptySlot();
        if (target == null)
        {
            return;
        }

        target.SetBrick(brick);
        ActionManager.OnSlotsUpdated?.Invoke(Slots);
    }

    /// <summary>Keeps the new grid and fills it from the saved record; an empty grid on level 1 gets the start brick.</summary>
    public void OnSlotListCreated(List<Slot> slots)
    {
        Slots = slots;
        ReadLevel();
        var saved = ActionManager.GameData!().MapData.SlotDatas;
        // Entries past the grid are skipped: the record may hold the zero entries appended for this grid, or a
        // grid of another level with more slots.
        var count = Math.Min(saved.Count, Slots.Count);
        for (var i = 0; i < count; i++)
        {
            var level = saved[i].CurrentBrickLevel;
            if (level == 0)
            {
                continue;
            }

            var brick = TakeBrick();
            if (brick == null)
            {
                return;
            }

            brick.SetLevel(level);
            Slots[i].SetBrick(brick);
        }

        if (AllEmpty() && PrefManager.GetLevel() == 1 && Slots.Count > TutorSlotIndex)
        {
            var start = TakeBrick();
            if (start != null)
            {
                Slots[TutorSlotIndex].SetBrick(start);
                ActionManager.OnSlotsUpdated?.Invoke(Slots);
            }
        }
    }

    protected override void Awake()
    {
        _setSelected = SetSelected;
        GameManager.Instance.GameInit += ReadLevel;
    }

    protected override void Start()
    {
        ActionManager.NewBrickSpawned += OnNewBrickAdded;
        ActionManager.SlotListCreated += OnSlotListCreated;
        ActionManager.GetSlotListCount += GetSlotListCount;
    }

    protected override void Update()
    {
        if (cam1 == null)
        {
            return;
        }

        var input = World.Input;
        var ray = cam1.ScreenPointToRay(input.PointerPosition);
        var hasHit = Physics3D.Raycast(ray with { Direction = ray.Direction * 10f }, out var hit);

        if (input.PointerPressed && hasHit && GameManager.Instance.ExecuteGame)
        {
            hit.Collider.GetComponent<ISlot>()?.OnSlotClicked(_setSelected!);
        }

        if (input.PointerHeld && selectedObject != null && hasHit)
        {
            selectedObject.Transform.Position = new Vector3(
                Math.Clamp(hit.Point.X, -4.5f, 4.5f),
                Math.Clamp(hit.Point.Y + 0.5f, -20f, 6f),
                DragDepth);
        }

        if (input.PointerReleased)
        {
            var slot = hasHit ? hit.Collider.GetComponent<ISlot>() : null;
            if (slot != null && selectedObject != null)
            {
                slot.OnSlotOnDrop(selectedObject);
                ActionManager.OnSlotsUpdated?.Invoke(Slots);
            }
            else
            {
                selectedObject?.BackToPreviousSlot();
            }

            selectedObject = null;
        }
    }

    private void SetSelected(Brick? brick)
    {
        selectedObject = brick;
        brick?.OnBrickGrabbed();
    }

    private void ReadLevel()
    {
        var level = ActionManager.ActiveLevelController!();
        FloorBorder = level.FloorBorder;
        BrickType = level.brickType;
    }

    private Brick? TakeBrick()
    {
        var brick = ActionManager.GetItemFromPool!(BrickType, Transform.Position, null)?.GetComponent<Brick>();
        if (brick != null)
        {
            brick.FloorBorder = FloorBorder;
        }

        return brick;
    }

    private bool AllEmpty()
    {
        foreach (var slot in Slots)
        {
            if (!slot.IsSlotEmpty())
            {
                return false;
            }
        }

        return true;
    }

    private float FloorY() => FloorBorder?.Transform.Position.Y ?? float.NegativeInfinity;
}
