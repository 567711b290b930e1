using Mergefall.Platform.Assets;

namespace Mergefall.Game.Core;

/// <summary>Base of the manager configuration assets; the managers registry calls <see cref="Initialize"/> when it wakes.</summary>
public class ScriptableBase : Asset
{
    /// <summary>Sets the manager up for the new game scene; nothing in the base.</summary>
    public virtual void Initialize()
    {
    }
}
