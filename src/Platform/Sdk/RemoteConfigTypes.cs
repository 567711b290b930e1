namespace Mergefall.Platform.Sdk;

/// <summary>The answer of the remote-configuration SDK's platform dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How the client's last fetch ended.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>How an asynchronous SDK operation ended, as a task's status would say.</summary>
public enum SdkTaskStatus
{
    RanToCompletion,
    Faulted,
    Canceled,
}

/// <summary>The SDK's default app: exists once the dependency check has succeeded.</summary>
public sealed class SdkApp
{
    public string Name { get; init; } = "[DEFAULT]";
}

/// <summary>
/// The remote-configuration SDK: dependency check, in-app defaults, fetch, activate, the activated keys and
/// their values as text, and the last fetch's status and time. Every completion runs on the main thread, in a
/// later frame than the call.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Checks (and where it can, fixes) what the SDK needs on this platform.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    /// <summary>The default app; null until a dependency check answered <see cref="DependencyStatus.Available"/>.</summary>
    SdkApp? DefaultApp { get; }

    /// <summary>Sets the in-app defaults, the values a key has before anything was fetched.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action done);

    /// <summary>Fetches the service's values (kept until activated); a zero expiration always asks the service.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<SdkTaskStatus> done);

    /// <summary>Makes the last fetched values the active ones; the flag says whether anything changed.</summary>
    void Activate(Action<bool> done);

    /// <summary>The active keys, in the order the service gave them (defaults after them).</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The active value of a key as text; "" for a key it does not know.</summary>
    string GetString(string key);

    LastFetchStatus LastFetchStatus { get; }

    /// <summary>When the last successful fetch answered (universal time); <see cref="DateTime.MinValue"/> before one.</summary>
    DateTime LastFetchTime { get; }
}
