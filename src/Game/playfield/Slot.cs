using Mergefall.Game.Core;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Playfield;

/// <summary>
/// A cell of the staggered brick grid: holds at most one brick, hands it to the pointer, and takes a dropped
/// brick (it moves in, merges with an equal one, or goes back). A cell at or below one unit above the floor
/// border is switched off: its pointer collider and plus sign are hidden, so nothing is grabbed or dropped there.
/// </summary>
public class Slot : Component, ISlot
{
    /// <summary>Set by the tutorial to switch the cell's pointer collider off.</summary>
    public bool tutorUsedFalse;

    /// <summary>The level's floor border marker.</summary>
    public SceneObject? FloorBorder;

    /// <summary>The brick resting in the slot, or null.</summary>
    public Brick? CurrentBrick;

    /// <summary>The 3D collider the pointer ray hits.</summary>
    public Collider? meshCollider;

    /// <summary>The plus sign shown on usable cells.</summary>
    public SceneObject? plusSign;

    /// <summary>True once the tutorial was skipped: drops no longer report <see cref="ActionManager.OnSlotDropAct"/>.</summary>
    public bool istutorDestroyed;

    /// <summary>
    /// The brick grabbed from this slot and still in the hand, or null. The slot is empty while the brick is
    /// away, but is kept for it: nothing else moves in, so the brick always has a place to go back to.
    /// </summary>
    public Brick? ReservedFor { get; private set; }

    /// <summary>The brick that belongs here: the resting one, or the one in the hand that comes back here.</summary>
    public Brick? OwnedBrick => CurrentBrick ?? ReservedFor;

    /// <summary>Hands the brick to the callback (none for an empty cell), unless the pointer is over the interface.</summary>
    public void OnSlotClicked(Action<Brick?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (EventSystem.IsPointerOverUi)
        {
            return;
        }

        callback(GetAndRemoveBrick());
    }

    /// <summary>Empty cell: the brick moves in. Equal brick below level 7: the two merge. Otherwise it goes back.</summary>
    public void OnSlotOnDrop(Brick newBrick)
    {
        ArgumentNullException.ThrowIfNull(newBrick);
        if (IsSlotEmpty())
        {
            if (!istutorDestroyed)
            {
                ActionManager.OnSlotDropAct?.Invoke();
            }

            SetBrick(newBrick);
            return;
        }

        if (newBrick.Level <= 6 && newBrick.Level == CurrentBrick!.Level)
        {
            ActionManager.Merge!(newBrick, CurrentBrick);
            return;
        }

        newBrick.BackToPreviousSlot();
    }

    /// <summary>The pointer is over the cell: nothing happens.</summary>
    public void OnMouseOnSlot()
    {
    }

    /// <summary>The slot's brick at full local scale, forgotten by the slot; none for an empty slot.</summary>
    public Brick? GetAndRemoveBrick()
    {
        var brick = CurrentBrick;
        if (brick == null)
        {
            return null;
        }

        brick.Transform.LocalScale = System.Numerics.Vector3.One;
        CurrentBrick = null;
        return brick;
    }

    /// <summary>Makes the brick rest here: a child at local position zero, dropped (resting scale, physics, level look).</summary>
    public void SetBrick(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        CurrentBrick = brick;
        brick.Transform.SetParent(Transform, worldPositionStays: false);
        brick.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        brick.OnBrickDropped();
    }

    /// <summary>True when no brick rests here.</summary>
    public bool IsSlotEmpty() => CurrentBrick == null;

    /// <summary>True when no brick rests here and none grabbed from here is still in the hand.</summary>
    public bool IsFree() => CurrentBrick == null && ReservedFor == null;

    /// <summary>Keeps the slot for <paramref name="brick"/>, grabbed from it, until it rests or merges somewhere.</summary>
    public void Reserve(Brick brick) => ReservedFor = brick;

    /// <summary>Ends the reservation held for <paramref name="brick"/>, if any.</summary>
    public void Release(Brick brick)
    {
        if (ReservedFor == brick)
        {
            ReservedFor = null;
        }
    }

    /// <summary>The brick resting here, left in place.</summary>
    public Brick? PeekBrick() => CurrentBrick;

    protected override void Start() => ActionManager.TutorDestroyed += OnTutorDestroyed;

    protected override void Update()
    {
        if (tutorUsedFalse)
        {
            SetColliderOn(false);
            return;
        }

        var usable = FloorBorder == null || Transform.Position.Y > FloorBorder.Transform.Position.Y + 1f;
        SetColliderOn(usable);
        if (plusSign != null && plusSign.ActiveSelf != usable)
        {
            plusSign.SetActive(usable);
        }
    }

    protected override void OnDestroy() => ActionManager.TutorDestroyed -= OnTutorDestroyed;

    private void OnTutorDestroyed() => istutorDestroyed = true;

    private void SetColliderOn(bool on)
    {
        if (meshCollider != null && meshCollider.Enabled != on)
        {
            meshCollider.Enabled = on;
        }
    }
}
