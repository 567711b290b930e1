using Mergefall.Platform.UI;

namespace Mergefall.Game.Ext;

/// <summary>Helpers over the engine's systems.</summary>
public static class SystemExt
{
    /// <summary>True when the current pointer position is over at least one interface element that catches it.</summary>
    public static bool IsPointerOverUI() => EventSystem.IsPointerOverUi;
}
