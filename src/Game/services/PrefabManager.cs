using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>A manager asset kind that this game leaves empty.</summary>
public class PrefabManager : ScriptableBase
{
}
