using System.Reflection;
using Mergefall.Game.Core;

namespace Mergefall.Game.Tests;

/// <summary>Reads the hub's slots by reflection, independently of the hub's own list.</summary>
internal static class HubSnapshot
{
    public static IEnumerable<FieldInfo> Slots() =>
        typeof(ActionManager)
            .GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType));

    /// <summary>The names of the slots that hold at least one handler.</summary>
    public static List<string> Occupied() =>
        Slots().Where(f => f.GetValue(null) != null).Select(f => f.Name).ToList();
}
