using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>What the canvas groups above an element allow: multiplied alpha, interaction and pointer blocking.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts, bool Sealed)
{
    public static GroupState Initial => new(1f, true, true, false);

    /// <summary>Applies a group met walking down the hierarchy.</summary>
    public GroupState With(CanvasGroup group) => group.IgnoreParentGroups
        ? new GroupState(group.Alpha, group.Interactable, group.BlocksRaycasts, false)
        : new GroupState(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts, false);

    /// <summary>
    /// Applies the groups on an ancestor met walking up the hierarchy. Groups combine by multiplying, so the walk
    /// order does not matter, except that a group ignoring its parents seals off everything further up.
    /// </summary>
    public static GroupState ApplyAncestor(SceneObject obj, GroupState state)
    {
        if (state.Sealed)
        {
            return state;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.IsDestroyed)
            {
                state = new GroupState(
                    state.Alpha * g.Alpha,
                    state.Interactable && g.Interactable,
                    state.BlocksRaycasts && g.BlocksRaycasts,
                    g.IgnoreParentGroups);
            }
        }

        return state;
    }

    /// <summary>The combined state of the groups on an object and above it.</summary>
    public static GroupState For(SceneObject obj)
    {
        var state = Initial;
        for (var t = obj.Transform; t != null && !state.Sealed; t = t.Parent)
        {
            state = ApplyAncestor(t.SceneObject, state);
        }

        return state;
    }
}
