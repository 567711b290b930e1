using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>Plays particle effects by type from a pool of effect objects.</summary>
public class ParticleManager : ScriptableBase
{
}
