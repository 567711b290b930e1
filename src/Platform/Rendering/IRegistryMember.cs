namespace Mergefall.Platform.Rendering;

/// <summary>Something the render registry lists: it remembers its slot so removal is a swap, not a search.</summary>
internal interface IRegistryMember
{
    int RegistrySlot { get; set; }
}
