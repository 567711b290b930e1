using Mergefall.Game.Core;

namespace Mergefall.Game.Services;

/// <summary>The service layer's system settings asset.</summary>
public class SystemControlManager : ScriptableBase
{
}
