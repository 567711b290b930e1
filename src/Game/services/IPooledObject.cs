namespace Mergefall.Game.Services;

/// <summary>The hooks a pooled object's component gets from its pool.</summary>
public interface IPooledObject
{
    /// <summary>The copy was just made (inactive when made ahead at scene start).</summary>
    void OnObjectInstantiate();

    /// <summary>The copy was taken: active, placed and parented.</summary>
    void OnObjectGetFromPool();

    /// <summary>The copy is going back: still active, about to be deactivated.</summary>
    void OnObjectReturnToPool();
}
