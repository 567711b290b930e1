using Mergefall.Platform.Scene;

namespace Mergefall.Game.Core;

/// <summary>One level: the asset "Levels/Level n" names the template that lays the level out.</summary>
public class LevelScriptable : ScriptableBase
{
    /// <summary>The level's object template; its root carries the <see cref="LevelController"/>.</summary>
    public Template? levelPrefab;

    /// <summary>A copy of this asset, so that play never changes the loaded asset itself.</summary>
    public LevelScriptable Clone() => (LevelScriptable)MemberwiseClone();
}
