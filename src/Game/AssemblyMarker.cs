namespace Mergefall.Game;

/// <summary>Marks the assembly.</summary>
internal static class AssemblyMarker
{
}
