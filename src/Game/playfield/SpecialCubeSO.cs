using Mergefall.Platform.Assets;

namespace Mergefall.Game.Playfield;

/// <summary>The cubes that carry chests, keys and special balls; the last entry's number is the repeat length.</summary>
public class SpecialCubeSO : Asset
{
    public List<SpecialCube> specialCubes = [];
}
