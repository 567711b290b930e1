using Mergefall.Platform.Scene;

namespace Mergefall.Game.Services;

/// <summary>A pooled object whose pool hooks only raise the events the scene binds.</summary>
public class PoolableObject : Component, IPooledObject
{
    /// <summary>Raised when the copy is made.</summary>
    public Action? onObjectCreated;

    /// <summary>Raised when the copy is taken from the pool.</summary>
    public Action? onObjectGetFromPool;

    /// <summary>Raised when the copy goes back to the pool.</summary>
    public Action? onObjectReturnToPool;

    public void OnObjectInstantiate() => onObjectCreated?.Invoke();

    public void OnObjectGetFromPool() => onObjectGetFromPool?.Invoke();

    public void OnObjectReturnToPool() => onObjectReturnToPool?.Invoke();
}
