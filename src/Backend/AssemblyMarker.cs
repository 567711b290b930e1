namespace Mergefall.Backend;

/// <summary>Marks the assembly.</summary>
internal static class AssemblyMarker
{
}
