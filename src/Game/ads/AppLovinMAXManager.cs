using System.Collections;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Ads;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Ads;

/// <summary>
/// The only code that talks to the ad mediation SDK: initialises it, keeps one interstitial and one rewarded ad
/// loaded (the first unit of each format), creates the banner, retries failed loads on the cycle 2, 4, 8, 16 s
/// of real time, and forwards the revenue of every paid impression to the attribution SDK. One per app.
/// Each show of a full-screen ad has exactly one outcome: whatever the network reports after the first
/// result (a hidden after a display failure, a second hidden) is dropped, and a show the network never
/// displays ends as failed after <see cref="DisplayTimeoutSeconds"/>.
/// </summary>
public partial class AppLovinMAXManager : Component
{
    /// <summary>Real seconds a show may wait for the network to display it before it counts as failed.</summary>
    public const float DisplayTimeoutSeconds = 5f;

    public static event Action<string>? OnAppLovinSdkInitializedEvent;

    public static event Action<string>? OnAppLovinBannerAdLoadedEvent;

    public static event Action<string, string>? OnAppLovinBannerAdFailedEvent;

    public static event Action<string>? OnAppLovinBannerAdClickedEvent;

    public static event Action<string>? OnAppLovinBannerAdExpandedEvent;

    public static event Action<string>? OnAppLovinBannerAdCollapsedEvent;

    public static event Action<string>? OnAppLovinInterstitialLoadedEvent;

    public static event Action<string, string>? OnAppLovinInterstitialFailedEvent;

    public static event Action<string>? OnAppLovinInterstitialDismissedEvent;

    public static event Action<string>? OnAppLovinInterstitialShownEvent;

    public static event Action<string>? OnAppLovinInterstitialClickedEvent;

    public static event Action<string>? OnAppLovinRewardedVideoLoadedEvent;

    public static event Action<string, string>? OnAppLovinRewardedVideoFailedEvent;

    public static event Action<string>? OnAppLovinRewardedVideoShownEvent;

    public static event Action<string>? OnAppLovinRewardedVideoClickedEvent;

    public static event Action<string, string>? OnAppLovinRewardedVideoFailedToPlayEvent;

    public static event Action<string, AdReward, AdInfo>? OnAppLovinRewardedVideoReceivedRewardEvent;

    public static event Action<string>? OnAppLovinRewardedVideoClosedEvent;

    public static AppLovinMAXManager? instance;

    public string _appKey = "";

    public string[] _interstitialAdUnits = [];

    public string[] _rewardedVideoAdUnits = [];

    public string[] _bannerAdUnits = [];

    public bool _isDebugEnabled;

    public bool _isInterstitialReady;

    public bool _isBackUpInterstitialReady;

    public int bannerRequestTimerIndex;

    public int interstitialRequestTimerIndex;

    public int backUpInterstitialRequestTimerIndex;

    public int rewardedRequestTimerIndex;

    public int backUpRewardedRequestTimerIndex;

    public bool isAppLovinMaxInitialized;

    public bool isRewardEarned;

    public long appLovinMaxInitializeTime;

    /// <summary>The retry schedule in seconds; null until the SDK parameters are set.</summary>
    public List<int>? timers;

    public List<string> defaultTimerList = ["2", "4", "8", "16"];

    /// <summary>Runs when an interstitial is dismissed (or fails to display); the advertisement manager sets it per show.</summary>
    public Action? onInterstitialAdClosedEvent;

    /// <summary>Runs when any interstitial is displayed.</summary>
    public Action? onInterstitialAdOpenedEvent;

    private IAdMediation? _sdk;
    private readonly ShowGuard _rewardedShow = new();
    private readonly ShowGuard _interstitialShow = new();

    /// <summary>Receives the outcome of the rewarded ad now on screen; the advertisement manager sets it per show.</summary>
    public Action<RewardedAdResult>? OnRewardedAdResultCallback { get; set; }

    /// <summary>The live adapter of the current world; one is made (its creation step runs at once) if there is none.</summary>
    public static AppLovinMAXManager Instance
    {
        get
        {
            if (Live is { } live)
            {
                return live;
            }

            return new SceneObject("AppLovinMAXManager").AddComponent<AppLovinMAXManager>();
        }
    }

    public bool IsInterstitialReady => _isInterstitialReady;

    private static AppLovinMAXManager? Live =>
        instance is { IsDestroyed: false } i && i.World == World.Current ? i : null;

    private IAdMediation Sdk => _sdk ??= World.GetSystem<SdkServices>().Ads;

    private string InterstitialUnit => _interstitialAdUnits.Length > 0 ? _interstitialAdUnits[0] : "";

    private string RewardedUnit => _rewardedVideoAdUnits.Length > 0 ? _rewardedVideoAdUnits[0] : "";

    private string BannerUnit => _bannerAdUnits.Length > 0 ? _bannerAdUnits[0] : "";

    /// <summary>Stores the SDK parameters and builds the retry schedule; must come before the adapter's first frame.</summary>
    public void InitSDK(string appKey, string[] rewardedVideoAdUnits, string[] bannerAdUnits, string[] interstitialAdUnits, bool isDebugEnabled)
    {
        _appKey = appKey ?? "";
        _rewardedVideoAdUnits = rewardedVideoAdUnits ?? [];
        _bannerAdUnits = bannerAdUnits ?? [];
        _interstitialAdUnits = interstitialAdUnits ?? [];
        _isDebugEnabled = isDebugEnabled;
        timers = VexlonAdvertisementUtils.ConvertStringListToInt(defaultTimerList);
    }

    /// <summary>Shows the primary interstitial when one is loaded; otherwise nothing.</summary>
    public void ShowInterstitial()
    {
        if (!_isInterstitialReady)
        {
            return;
        }

        _interstitialShow.Open(Time.UnscaledTime);
        Sdk.ShowAd(AdFormat.Interstitial, InterstitialUnit);
    }

    /// <summary>The SDK is initialised and reports the primary rewarded unit ready.</summary>
    public bool IsRewardedVideoAvailable() => IsInitialized() && Sdk.IsAdReady(AdFormat.Rewarded, RewardedUnit);

    /// <summary>
    /// Shows the primary rewarded ad. When there is nothing to show, the result is Failed in the next frame,
    /// so whoever stopped the game for this show always hears back.
    /// </summary>
    public void ShowRewardedVideo()
    {
        _rewardedShow.Open(Time.UnscaledTime);
        if (IsInitialized() && Sdk.IsAdReady(AdFormat.Rewarded, RewardedUnit))
        {
            Sdk.ShowAd(AdFormat.Rewarded, RewardedUnit);
            return;
        }

        Debug.LogWarning("AppLovinMAXManager: no rewarded ad to show; the show ends as failed");
        World.MainThread.Post(() => DeliverRewardedResult(RewardedAdResult.Failed));
    }

    public void LoadInterstitial() => Sdk.LoadAd(AdFormat.Interstitial, InterstitialUnit);

    public void LoadBanner()
    {
        if (IsInitialized())
        {
            StartRoutine(BannerRoutine());
        }
    }

    public void RefreshBanner() => Sdk.LoadAd(AdFormat.Banner, BannerUnit);

    public void StopBannerAutoRefresh() => Sdk.StopBannerAutoRefresh(BannerUnit);

    public void ShowBanner() => Sdk.ShowBanner(BannerUnit);

    public void HideBanner() => Sdk.HideBanner(BannerUnit);

    /// <summary>Forgets the process-wide adapter and its listeners (tests start each world afresh).</summary>
    internal static void Reset()
    {
        instance = null;
        OnAppLovinSdkInitializedEvent = null;
        OnAppLovinBannerAdLoadedEvent = null;
    }

    protected override void Awake()
    {
        if (Live is { } live && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        Sdk.SetSdkKey(_appKey);
        Sdk.SetVerboseLogging(_isDebugEnabled);
        Sdk.InitializeSdk();
        Subscribe();
    }

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        if (_rewardedShow.TimedOut(now, DisplayTimeoutSeconds))
        {
            Debug.LogWarning("AppLovinMAXManager: the rewarded ad was never displayed; the show ends as failed");
            DeliverRewardedResult(RewardedAdResult.Failed);
        }

        if (_interstitialShow.TimedOut(now, DisplayTimeoutSeconds))
        {
            Debug.LogWarning("AppLovinMAXManager: the interstitial was never displayed; it counts as closed");
            CloseInterstitialShow();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            Unsubscribe();
        }
    }

    private bool IsInitialized()
    {
        if (isAppLovinMaxInitialized)
        {
            return true;
        }

        Debug.LogError("AppLovinMAXInitializer is not initialized properly! Please make sure that you registered OnSdkInitializedEvent event");
        return false;
    }

    private IEnumerator InitialLoadRoutine()
    {
        yield return new WaitForSecondsRealtime(3f);
        LoadInterstitial();
        yield return new WaitForSecondsRealtime(1f);
        Sdk.LoadAd(AdFormat.Rewarded, RewardedUnit);
    }

    private IEnumerator BannerRoutine()
    {
        while (!isAppLovinMaxInitialized)
        {
            yield return null;
        }

        if (VexlonAdvertisementUtils.Timestamp() - appLovinMaxInitializeTime <= 2000)
        {
            yield return new WaitForSecondsRealtime(2f);
        }

        Sdk.CreateBanner(BannerUnit);
    }

    /// <summary>Waits the format's place in the schedule, moves it on (cycling back to the start), then reloads.</summary>
    private IEnumerator RetryRoutine(AdFormat format)
    {
        if (timers == null || timers.Count == 0)
        {
            Debug.LogError("AdvertisementManager has not been initialized!");
            yield break;
        }

        ref var index = ref TimerIndex(format);
        index = Math.Clamp(index, 0, timers.Count - 1);
        var wait = timers[index];
        index = index < timers.Count - 1 ? index + 1 : 0;
        yield return new WaitForSecondsRealtime(wait);
        switch (format)
        {
            case AdFormat.Interstitial:
                LoadInterstitial();
                break;
            case AdFormat.Rewarded:
                Sdk.LoadAd(AdFormat.Rewarded, RewardedUnit);
                break;
            default:
                LoadBanner();
                break;
        }
    }

    private ref int TimerIndex(AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                return ref interstitialRequestTimerIndex;
            case AdFormat.Rewarded:
                return ref rewardedRequestTimerIndex;
            default:
                return ref bannerRequestTimerIndex;
        }
    }

    /// <summary>One show of a full-screen format: open from the show until its first outcome.</summary>
    private sealed class ShowGuard
    {
        private float _openedAt;

        public bool IsOpen { get; private set; }

        public bool Displayed { get; set; }

        public void Open(float now)
        {
            IsOpen = true;
            Displayed = false;
            _openedAt = now;
        }

        /// <summary>Closes the show; true only for the first close, so the outcome is delivered once.</summary>
        public bool Close()
        {
            var was = IsOpen;
            IsOpen = false;
            return was;
        }

        public bool TimedOut(float now, float limit) => IsOpen && !Displayed && now - _openedAt >= limit;
    }
}
