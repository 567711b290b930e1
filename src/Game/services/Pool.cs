using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>One pool as the scene sets it: its type, the template of its objects and how many are made ahead.</summary>
public class Pool
{
    /// <summary>The pool's type; its name is the pool's tag.</summary>
    public PoolType type;

    /// <summary>The template every copy is made from.</summary>
    public Template? prefab;

    /// <summary>Copies made at scene start; grows by one each time the pool runs dry.</summary>
    public int size;
}
