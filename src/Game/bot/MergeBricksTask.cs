using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Platform.Physics3D;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Bot;

/// <summary>
/// Drags a brick onto an equal one (levels 1 to 6) while the game runs: the lowest level first, both bricks in
/// slots that take the pointer, and only where the pointer ray really lands on those slots.
/// </summary>
public sealed class MergeBricksTask : IBotTask
{
    /// <summary>Frames of pointer movement between the two bricks.</summary>
    public const int MoveFrames = 10;

    private const int MaxMergeLevel = 6;
    private readonly Slot?[] _first = new Slot?[MaxMergeLevel + 1];
    private readonly Slot?[] _second = new Slot?[MaxMergeLevel + 1];

    public string Name => "merge";

    public string? TryPlan(GameBot bot, BotGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(bot);
        ArgumentNullException.ThrowIfNull(gesture);
        var controller = DragDropController.Instance;
        var camera = controller?.cam1;
        if (controller == null || camera == null || controller.selectedObject != null || !GameManager.Instance.ExecuteGame)
        {
            return null;
        }

        Array.Clear(_first);
        Array.Clear(_second);
        foreach (var slot in controller.Slots)
        {
            var level = slot.CurrentBrick?.Level ?? 0;
            if (level < 1 || level > MaxMergeLevel || _second[level] != null || !Reachable(camera, slot))
            {
                continue;
            }

            if (_first[level] == null)
            {
                _first[level] = slot;
            }
            else
            {
                _second[level] = slot;
            }
        }

        for (var level = 1; level <= MaxMergeLevel; level++)
        {
            if (_second[level] is { } moving && _first[level] is { } target)
            {
                gesture.Drag(GameBot.ScreenPoint(camera, moving.Transform.Position), GameBot.ScreenPoint(camera, target.Transform.Position), MoveFrames);
                return "merge two level " + level + " bricks";
            }
        }

        return null;
    }

    // The pointer ray through the slot's centre lands on this slot's own collider.
    private static bool Reachable(Camera camera, Slot slot)
    {
        if (slot.meshCollider == null || !slot.meshCollider.IsActiveAndEnabled)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(GameBot.ScreenPoint(camera, slot.Transform.Position));
        return Physics3D.Raycast(ray, out var hit) && hit.Collider == slot.meshCollider;
    }
}
