using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>Plays short sounds by type from a pool of sound sources.</summary>
public class AudioManager : ScriptableBase
{
}
