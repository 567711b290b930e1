using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>Keeps lists of records in JSON files in the persistent data folder.</summary>
public class DataManager : ScriptableBase
{
}
