namespace Mergefall.Game.Services;

/// <summary>Whether an <see cref="ObjectSizeSetter"/> places an interface rectangle or a world object.</summary>
public enum SizeSetterType
{
    UI = 0,
    World = 1,
}
