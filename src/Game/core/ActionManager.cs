using System.Reflection;

namespace Mergefall.Game.Core;

/// <summary>
/// The game's static event hub: named callback slots through which components that hold no reference to
/// each other meet. An event slot is a list of handlers; a query slot returns the result of its last handler.
/// Subscribing (<c>+=</c>) appends, unsubscribing (<c>-=</c>) removes the last occurrence, and the slots marked
/// assigned are replaced with <c>=</c>. Raisers test an event for null unless its owner is always in the scene.
/// Every reload of the game scene empties the hub first, so components subscribe again from scratch.
/// </summary>
public static partial class ActionManager
{
    // Every static delegate field of the hub, public or not, found once: a slot added later is cleared
    // without anyone having to remember to list it here.
    private static readonly FieldInfo[] Slots = FindSlots();

    /// <summary>Empties every slot of the hub; runs before every reload of the game scene.</summary>
    public static void ClearActionManagerData()
    {
        foreach (var slot in Slots)
        {
            slot.SetValue(null, null);
        }
    }

    private static FieldInfo[] FindSlots()
    {
        var slots = new List<FieldInfo>();
        foreach (var field in typeof(ActionManager).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsInitOnly && !field.IsLiteral)
            {
                slots.Add(field);
            }
        }

        return [.. slots];
    }
}
