using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Playfield;

/// <summary>The flying-coin template of one currency.</summary>
public struct CurrencyParticleStruct
{
    public CurrencyType currenyType;

    public Template? particlePrefab;
}
