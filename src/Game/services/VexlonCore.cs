using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Services;

/// <summary>
/// Starts the app: checks the connection (offline, the start-up panel blocks until a retry succeeds), loads the
/// remote values stored by the previous run, fetches the new ones, waits for the end of the splash logo, then
/// starts the analytics sender and the tracking-authorization request and loads the game scene. The logo and
/// the remote outcome may arrive in either order; the game starts on the later of the two. Survives scene loads.
/// </summary>
public class VexlonCore : Component, ITrackingAuthorizationListener
{
    public const string REMOTE_CONFIG_FILE = "REMOTE_CONFIG_DATA";

    [ThreadStatic]
    private static VexlonCore? instance;

    public bool isOldUser;

    public bool isLogoAnimated;

    private bool _initialized;
    private bool _sdkInitialized;

    /// <summary>The live instance of the current world, or null.</summary>
    public static VexlonCore? Instance
    {
        get => instance != null && !instance.IsDestroyed && instance.World == Platform.World.Current ? instance : null;
        set => instance = value;
    }

    /// <summary>
    /// Forgets the process-wide start-up state (the instance, the start-up hub, the remote initializer and the
    /// analytics sender): a new world is a new run. The game's registration calls it.
    /// </summary>
    public static void ResetRun()
    {
        instance = null;
        SDKActions.OnSDKLogoAnimationCompleted = null;
        SDKActions.OnSDKNetworkConnectionFailed = null;
        SDKActions.OnSDKNetworkConnectionSuccess = null;
        SDKActions.SDKToastMessage = null;
        FirebaseInitializer.Reset();
        FB_Init.Reset();
        Ads.AppLovinMAXManager.Reset();
        Ads.AdvertisementManager.Reset();
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
        SDKActions.OnSDKLogoAnimationCompleted += OnSDKLogoAnimationCompleted;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        VexlonNetworkConnection.CheckInternetConnection(online =>
        {
            if (online)
            {
                Initialize();
                return;
            }

            SDKActions.OnSDKNetworkConnectionSuccess += Initialize;
            SDKActions.OnSDKNetworkConnectionFailed?.Invoke();
        });
    }

    /// <summary>Old-user detection, the stored values, then the remote fetch. Runs once, however often a retry succeeds.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        isOldUser = VexlonSDKUtils.IsFileExists(REMOTE_CONFIG_FILE);
        if (isOldUser)
        {
            VexRemoteConfig.Instance.Initialize(VexlonSDKUtils.ReadFile(REMOTE_CONFIG_FILE));
        }

        InitializeFirebase(VexRemoteConfig.Instance);
    }

    public void InitializeFirebase(VexRemoteConfig remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(remoteConfig);
        var initializer = FirebaseInitializer.Instance;
        initializer.OnFirebaseInitialized += OnFirebaseInitialized;
        initializer.OnFirebaseInitializeFailed += OnFirebaseInitializeFailed;
        initializer.InitializeFirebase();
    }

    /// <summary>The stored values (if any) stay in force.</summary>
    public void OnFirebaseInitializeFailed() => WaitForLogo();

    /// <summary>Analytics, the tracking request, then the game scene. Runs once, whatever raises it again.</summary>
    public void OnSDKInitialized()
    {
        // Left subscribed to the logo event it would run again on a second logo end.
        SDKActions.OnSDKLogoAnimationCompleted -= OnSDKInitialized;
        if (_sdkInitialized)
        {
            return;
        }

        _sdkInitialized = true;
        _ = FB_Init.Instance;
        SdkServices.Current.GameAnalytics.RequestTrackingAuthorization(this);
        VexlonSDKUtils.LogMessage("Vexlon_SDK Initialized");
        World.Scenes.LoadScene(1);
    }

    public void OnSDKLogoAnimationCompleted() => isLogoAnimated = true;

    public void OnNotDetermined() => VexlonSDKUtils.LogMessage("Vexlon_ATTListenerNotDetermined");

    public void OnRestricted() => VexlonSDKUtils.LogMessage("Vexlon_ATTListenerRestricted");

    public void OnDenied() => VexlonSDKUtils.LogMessage("Vexlon_ATTListenerDenied");

    public void OnAuthorized() => VexlonSDKUtils.LogMessage("Vexlon_ATTListenerAuthorized");

    private void OnFirebaseInitialized(IRemoteConfigClient client)
    {
        var record = new RemoteParameters();
        foreach (var key in client.Keys)
        {
            record.remoteParams.Add(new RemoteKey { key = key, value = client.GetString(key) });
        }

        VexRemoteConfig.Instance.Initialize(record);
        VexlonSDKUtils.LogMessage("Vexlon_Remote Initialized");

        // An empty fetch clears the values of this run but keeps the file, so the next start has the old ones.
        if (record.remoteParams.Count > 0)
        {
            VexlonSDKUtils.SaveFile(REMOTE_CONFIG_FILE, JsonRecord.ToJson(record, prettyPrint: true));
        }

        WaitForLogo();
    }

    private void WaitForLogo()
    {
        if (isLogoAnimated)
        {
            OnSDKInitialized();
        }
        else
        {
            SDKActions.OnSDKLogoAnimationCompleted += OnSDKInitialized;
        }
    }
}
