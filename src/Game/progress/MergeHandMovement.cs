/*
 * Poses a hand and places it over the slots of DragDropController. Init applies the click pose,
 * then runs Slide, which places this object itself, or Move, which places its parent. ResetSlide
 * waits, then runs ResetPos, whose tween ends in Move.
 */
using System.Collections;
using System.Numerics;
using Mergefall.Game.Playfield;
using Mergefall.Platform;
using Mergefall.Platform.Animation;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Progress;

/// <summary>
/// A tutorial hand's own motions, for scene bindings and animation events: a click pose, a slide to slot 21, a hold
/// and a reset. Only the click pose runs from the game code, before the first frame.
/// </summary>
public class MergeHandMovement : Component
{
    public const string IsClickParameter = "IsClick";

    public const string HoldParameter = "Hold";

    public const string ResetSlideParameter = "ResetSlide";

    public bool ClickHand;

    public bool SlideHand;

    public RoutineHandle? handCr;

    public TweenHandle moveTween;

    public Animator? animator;

    public void Init()
    {
        ApplyClick();
        if (SlideHand)
        {
            Slide();
        }
        else
        {
            Move();
        }
    }

    public void Slide()
    {
        Debug.Log("SLİDE");
        if (SlotPosition(21) is { } at)
        {
            Transform.Position = at;
        }
    }

    public void Move()
    {
        // Hold is set even when the parent or slot 21 is missing and nothing moves.
        animator?.SetBool(HoldParameter, true);
        if (Transform.Parent != null && SlotPosition(21) is { } at)
        {
            Transform.Parent.Position = at;
        }
    }

    public void ResetPos()
    {
        if (Transform.Parent == null || SlotPosition(0) is not { } at)
        {
            return;
        }

        // With slot 0 at (0, 0, 0) the parent glides to (2.5, -0.6, 2.5), then Move jumps it to
        // slot 21.
        moveTween = Transform.Parent.MoveTo(at + new Vector3(2.5f, -0.6f, 2.5f), 0.3f).OnComplete(Move);
    }

    public void ResetSlide() => StartRoutine(ResetSlideRoutine());

    /// <summary>
    /// Reaches only the latest tween; a ResetSlide still in its one-second wait goes on to start
    /// another.
    /// </summary>
    public void DeActivate() => moveTween.Kill();

    protected override void Start() => ApplyClick();

    private void ApplyClick()
    {
        if (ClickHand)
        {
            animator?.SetBool(IsClickParameter, true);
        }
    }

    private IEnumerator ResetSlideRoutine()
    {
        yield return new WaitForSeconds(1f);
        animator?.SetBool(ResetSlideParameter, true);
        ResetPos();
    }

    /// <summary>
    /// Null without a grid or when the index is past its end: with 21 slots, index 20 is the last,
    /// so 21 gives null and callers skip the move.
    /// </summary>
    private static Vector3? SlotPosition(int index)
    {
        var slots = DragDropController.Instance?.Slots;
        return slots != null && index < slots.Count ? slots[index].Transform.Position : null;
    }
}
