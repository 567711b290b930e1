using System.Globalization;
using Mergefall.Platform;
using Mergefall.Platform.Sdk;

namespace Mergefall.Game.Remote;

/// <summary>
/// Drives the remote-configuration SDK once per run: dependency check, empty in-app defaults, fetch with a zero
/// cache expiration, activation, then exactly one of the two outcome events, on the main thread.
/// </summary>
public sealed class FirebaseInitializer
{
    // One per thread that runs a world: the game has one; parallel test worlds must not share a sequence.
    [ThreadStatic]
    private static FirebaseInitializer? _instance;

    /// <summary>The SDK's default remote-config client, refreshed at each step.</summary>
    public IRemoteConfigClient? remoteConfig;

    /// <summary>The SDK's default app; null until the dependency check succeeded.</summary>
    public SdkApp? app;

    public static FirebaseInitializer Instance => _instance ??= new FirebaseInitializer();

    /// <summary>Success: the values are fetched and active; carries the client to read them from.</summary>
    public Action<IRemoteConfigClient>? OnFirebaseInitialized { get; set; }

    /// <summary>Failure: the dependency check, the fetch or its status failed.</summary>
    public Action? OnFirebaseInitializeFailed { get; set; }

    /// <summary>Starts the sequence with the current world's SDK.</summary>
    public void InitializeFirebase()
    {
        var client = Client();
        client.CheckAndFixDependencies(status =>
        {
            if (status != DependencyStatus.Available)
            {
                OnFirebaseInitializeFailed?.Invoke();
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}\n", status)
                    + "Remote configuration is not safe to use in this run; the stored or built-in values apply.");
                return;
            }

            app = client.DefaultApp;
            Client().SetDefaults(new Dictionary<string, object>(), () => FetchRemoteConfig(InitializeCommonDataAndStartGame));
        });
    }

    /// <summary>Fetches (always asking the service) and activates, then runs <paramref name="onFetchAndActivateSuccessful"/>.</summary>
    public void FetchRemoteConfig(Action onFetchAndActivateSuccessful)
    {
        if (app == null)
        {
            Debug.LogError("Do not use Firebase until it is properly initialized by calling InitializeFirebase.");
            return;
        }

        Debug.Log("Fetching data...");
        var client = Client();
        client.Fetch(TimeSpan.Zero, task =>
        {
            if (task != SdkTaskStatus.RanToCompletion)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} incomplete: Status '{1}'", "FetchAsync", task));
                OnFirebaseInitializeFailed?.Invoke();
                return;
            }

            var fetched = Client();
            if (fetched.LastFetchStatus != LastFetchStatus.Success)
            {
                OnFirebaseInitializeFailed?.Invoke();
                return;
            }

            fetched.Activate(_ =>
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", Client().LastFetchTime));
                onFetchAndActivateSuccessful?.Invoke();
            });
        });
    }

    /// <summary>Forgets the run's state; the next access starts afresh (a new world in tests).</summary>
    internal static void Reset() => _instance = null;

    private void InitializeCommonDataAndStartGame() => OnFirebaseInitialized?.Invoke(remoteConfig!);

    private IRemoteConfigClient Client() => remoteConfig = SdkServices.Current.RemoteConfig;
}
