using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Ads;

/// <summary>
/// The advertising facade: loads the settings, gives the adapter its key and units, and registers on the hub the
/// operations game code asks for ads with (rewarded, interstitial, banner load and refresh, banner query).
/// While a full-screen ad is up it holds one stop of the game's time and releases it exactly once. Spends ad
/// tickets when a caller allows it and sends the app-open event once per run. Survives scene loads; a copy made
/// by a reload registers the surviving manager's operations on the freshly cleared hub and removes itself.
/// </summary>
public class AdvertisementManager : Component
{
    public const string settingsPath = "AdvertisementSystemSettings";

    private static AdvertisementManager? instance;

    /// <summary>The screen area kept free for the banner.</summary>
    public static BannerCanvas? bannerCanvas;

    public AdvertisementSystemSettings? settings;

    public AppLovinMAXManager? appLovinMAXManager;

    public bool bannerRequested;

    public bool bannerActive;

    public bool sdkInitialized;

    private bool _rewardedOnScreen;

    /// <summary>The surviving manager of the current world, or null; never creates one.</summary>
    public static AdvertisementManager? Instance =>
        instance is { IsDestroyed: false } i && i.World == World.Current ? i : null;

    /// <summary>Raised whenever an interstitial is on screen.</summary>
    public Action? OnInterstitialAdOpened { get; set; }

    /// <summary>Declared for callers that want it; never raised.</summary>
    public Action? OnInterstitialAdClosed { get; set; }

    /// <summary>
    /// Forgets the process-wide manager (a new world is a new run) and takes its operations off the hub: a new
    /// run's hub is not cleared first, and a stale rewarded operation would stop the new game's time for an ad
    /// shown in a world that no longer runs.
    /// </summary>
    internal static void Reset()
    {
        if (instance != null)
        {
            ActionManager.BannerButtonClicked -= instance.LoadBanner;
            ActionManager.ShowInterstitialAd -= instance.ShowInterstitial;
            ActionManager.ShowRewardedAd -= instance.ShowRewarded;
            ActionManager.OnBannerRefreshRequested -= instance.RefreshBannerAd;
        }

        instance = null;
        bannerCanvas = null;
    }

    /// <summary>Adds the manager's operations to the hub and finds the banner canvas.</summary>
    public static void Registration(AdvertisementManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ActionManager.BannerButtonClicked += manager.LoadBanner;
        ActionManager.ShowInterstitialAd += manager.ShowInterstitial;
        ActionManager.ShowRewardedAd += manager.ShowRewarded;
        ActionManager.OnBannerRefreshRequested += manager.RefreshBannerAd;
        ActionManager.IsBannerActive = () => manager.bannerActive;
        FindBannerCanvas(manager.World);
    }

    /// <summary>Starts the banner load.</summary>
    public void LoadBanner()
    {
        bannerRequested = true;
        appLovinMAXManager?.LoadBanner();
    }

    public void RefreshBannerAd() => appLovinMAXManager?.RefreshBanner();

    /// <summary>
    /// A rewarded request: a ticket pays when allowed and there is one; otherwise the ad is shown if one is
    /// loaded (the ready callback says whether), with the game's time stopped until the adapter's result.
    /// Before the SDK is up the answer is not ready and the completion Failed.
    /// </summary>
    public void ShowRewarded(Action<bool> advertisementReadyStatus, Action<RewardedAdResult, EventSourceType> onAdvertisementComplete, bool useADTicketIfAvailable)
    {
        if (useADTicketIfAvailable && PrefManager.AdvertisementTicket > 0)
        {
            PrefManager.AdvertisementTicket--;
            advertisementReadyStatus?.Invoke(true);
            onAdvertisementComplete?.Invoke(RewardedAdResult.Succeeded, EventSourceType.Ticket);
            return;
        }

        if (!sdkInitialized || appLovinMAXManager == null)
        {
            advertisementReadyStatus?.Invoke(false);
            onAdvertisementComplete?.Invoke(RewardedAdResult.Failed, EventSourceType.Advertisement);
            return;
        }

        // One rewarded show at a time: a second would take over the first one's result and leave its stop open.
        var available = !_rewardedOnScreen && appLovinMAXManager.IsRewardedVideoAvailable();
        advertisementReadyStatus?.Invoke(available);
        if (!available)
        {
            return;
        }

        _rewardedOnScreen = true;
        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        appLovinMAXManager.OnRewardedAdResultCallback = result =>
        {
            _rewardedOnScreen = false;
            Debug.Log("Rewarded ad ended: " + result);
            if (result == RewardedAdResult.Succeeded)
            {
                ActionManager.OnRewardedWatched?.Invoke();
            }

            ActionManager.ChangeTimeScaleStatus?.Invoke(false);
            ActionManager.OnRWStatusChanged?.Invoke(false);
            onAdvertisementComplete?.Invoke(result, EventSourceType.Advertisement);
        };
        ActionManager.OnRWStatusChanged?.Invoke(true);
        Debug.Log("Rewarded ad shown");
        appLovinMAXManager.ShowRewardedVideo();
    }

    /// <summary>
    /// An interstitial request: the ready callback gets whether one is loaded; if so the game's time stops, and
    /// on the close the caller's completion runs first and the time is released after it.
    /// </summary>
    public void ShowInterstitial(Action<bool> onInterstitialComplete, Action onAdvertisementComplete)
    {
        if (!sdkInitialized || appLovinMAXManager == null)
        {
            onInterstitialComplete?.Invoke(false);
            return;
        }

        var ready = appLovinMAXManager.IsInterstitialReady;
        onInterstitialComplete?.Invoke(ready);
        if (!ready)
        {
            return;
        }

        ActionManager.ChangeTimeScaleStatus?.Invoke(true);
        appLovinMAXManager.onInterstitialAdClosedEvent = onAdvertisementComplete;
        appLovinMAXManager.onInterstitialAdClosedEvent += ReleaseTimeScale;
        Debug.Log("Interstitial shown");
        appLovinMAXManager.ShowInterstitial();
    }

    protected override void Awake()
    {
        if (Instance is { } surviving && surviving != this)
        {
            Registration(surviving);
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
        Registration(this);
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
        Debug.Log("Advertisement Manager wake up");
        appLovinMAXManager = AppLovinMAXManager.Instance;

        var asset = Assets.LoadCopy<AdvertisementSystemSettings>(settingsPath);
        if (asset == null)
        {
            Debug.LogError("AdvertisementSystem settings not found, AdvertisementSystem not initialized!");
            return;
        }

        settings = asset;
        FindBannerCanvas(World);
        bannerCanvas?.ActivateBanner(false);
        appLovinMAXManager.InitSDK(settings.SDK_KEY, settings.RewardedVideoAdUnits, settings.BannerAdUnits, settings.InterstitialAdUnits, true);
        AppLovinMAXManager.OnAppLovinSdkInitializedEvent += OnSdkInitialized;
        AppLovinMAXManager.OnAppLovinBannerAdLoadedEvent += OnBannerLoaded;
    }

    protected override void Start()
    {
        if (instance == this)
        {
            FB_Init.Instance.AppOpenEvent();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            AppLovinMAXManager.OnAppLovinSdkInitializedEvent -= OnSdkInitialized;
            AppLovinMAXManager.OnAppLovinBannerAdLoadedEvent -= OnBannerLoaded;
        }
    }

    private static void ReleaseTimeScale()
    {
        Debug.Log("Interstitial closed");
        ActionManager.ChangeTimeScaleStatus?.Invoke(false);
    }

    private static void FindBannerCanvas(World world)
    {
        if (bannerCanvas is { IsDestroyed: false } c && c.World == world)
        {
            return;
        }

        try
        {
            bannerCanvas = world.FindFirst<BannerCanvas>(includeInactive: true);
        }
        catch (InvalidOperationException)
        {
            Debug.LogError("Banner canvas initialize failed!");
        }
    }

    private void OnSdkInitialized(string configuration)
    {
        Debug.Log("SDK Initialized");
        if (appLovinMAXManager != null)
        {
            appLovinMAXManager.onInterstitialAdOpenedEvent += () => OnInterstitialAdOpened?.Invoke();
        }

        sdkInitialized = true;
        if (!bannerRequested)
        {
            LoadBanner();
        }
    }

    private void OnBannerLoaded(string unit)
    {
        bannerActive = true;
        appLovinMAXManager?.ShowBanner();
        bannerCanvas?.ActivateBanner(true);
    }
}
