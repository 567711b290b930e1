/*
 * Handles what the ad SDK reports, keeping the ready flags, retry positions and show guards up to
 * date before passing the reports on through the static events. Start subscribes the handlers and
 * OnDestroy removes them. ShowInterstitial and ShowRewardedVideo open a show; it ends in
 * CloseInterstitialShow or DeliverRewardedResult, which the timeout check in Update also calls,
 * and the show's guard lets only the first outcome through. The static events have no such guard,
 * so a repeated report raises them again. Paid impressions go to the attribution SDK instead.
 */
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Ads;

namespace Mergefall.Game.Ads;

public partial class AppLovinMAXManager
{
    /// <summary>
    /// Called from Start on the one live instance. Every handler added here needs its match in
    /// Unsubscribe, or the SDK would keep calling a destroyed manager.
    /// </summary>
    private void Subscribe()
    {
        var sdk = Sdk;
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.Interstitial.Loaded += OnInterstitialLoaded;
        sdk.Interstitial.LoadFailed += OnInterstitialLoadFailed;
        sdk.Interstitial.Displayed += OnInterstitialDisplayed;
        sdk.Interstitial.Clicked += OnInterstitialClicked;
        sdk.Interstitial.Hidden += OnInterstitialHidden;
        sdk.Rewarded.Loaded += OnRewardedLoaded;
        sdk.Rewarded.LoadFailed += OnRewardedLoadFailed;
        sdk.Rewarded.Displayed += OnRewardedDisplayed;
        sdk.Rewarded.Clicked += OnRewardedClicked;
        sdk.Rewarded.Hidden += OnRewardedHidden;
        sdk.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
        sdk.Rewarded.ReceivedReward += OnRewardedReceivedReward;
        sdk.Banner.Loaded += OnBannerLoaded;
        sdk.Banner.Clicked += OnBannerClicked;
        sdk.Banner.LoadFailed += OnBannerLoadFailed;
        sdk.Banner.Collapsed += OnBannerCollapsed;
        sdk.Banner.Expanded += OnBannerExpanded;
        sdk.Interstitial.RevenuePaid += OnInterstitialRevenuePaid;
        sdk.Rewarded.RevenuePaid += OnRewardedRevenuePaid;
        sdk.Banner.RevenuePaid += OnBannerRevenuePaid;
        sdk.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
    }

    /// <summary>
    /// Mirrors Subscribe line for line. Removing a handler that was never added does nothing, so
    /// this also works when the manager is destroyed before Start has run.
    /// </summary>
    private void Unsubscribe()
    {
        var sdk = Sdk;
        sdk.SdkInitialized -= OnSdkInitialized;
        sdk.Interstitial.Loaded -= OnInterstitialLoaded;
        sdk.Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        sdk.Interstitial.Displayed -= OnInterstitialDisplayed;
        sdk.Interstitial.Clicked -= OnInterstitialClicked;
        sdk.Interstitial.Hidden -= OnInterstitialHidden;
        sdk.Rewarded.Loaded -= OnRewardedLoaded;
        sdk.Rewarded.LoadFailed -= OnRewardedLoadFailed;
        sdk.Rewarded.Displayed -= OnRewardedDisplayed;
        sdk.Rewarded.Clicked -= OnRewardedClicked;
        sdk.Rewarded.Hidden -= OnRewardedHidden;
        sdk.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        sdk.Rewarded.ReceivedReward -= OnRewardedReceivedReward;
        sdk.Banner.Loaded -= OnBannerLoaded;
        sdk.Banner.Clicked -= OnBannerClicked;
        sdk.Banner.LoadFailed -= OnBannerLoadFailed;
        sdk.Banner.Collapsed -= OnBannerCollapsed;
        sdk.Banner.Expanded -= OnBannerExpanded;
        sdk.Interstitial.RevenuePaid -= OnInterstitialRevenuePaid;
        sdk.Rewarded.RevenuePaid -= OnRewardedRevenuePaid;
        sdk.Banner.RevenuePaid -= OnBannerRevenuePaid;
        sdk.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
    }

    /// <summary>
    /// The flag and the time are set before the event goes out, so a listener may call LoadBanner
    /// straight away: IsInitialized then passes, and BannerRoutine can measure how long ago the SDK
    /// came up. The first loads are spread out, the interstitial after 3 s and the rewarded ad 1 s
    /// later.
    /// </summary>
    private void OnSdkInitialized(string configuration)
    {
        StartRoutine(InitialLoadRoutine());
        isAppLovinMaxInitialized = true;
        appLovinMaxInitializeTime = VexlonAdvertisementUtils.Timestamp();
        OnAppLovinSdkInitializedEvent?.Invoke(configuration);
    }

    private void OnInterstitialLoaded(string unit, AdInfo info)
    {
        // Any unit other than the first configured one counts as the backup.
        if (unit == InterstitialUnit)
        {
            _isInterstitialReady = true;
            // A successful load puts the schedule back to its start, so the next failure waits 2 s
            // again, however far the earlier failures had moved it.
            interstitialRequestTimerIndex = 0;
        }
        else
        {
            _isBackUpInterstitialReady = true;
            backUpInterstitialRequestTimerIndex = 0;
        }

        OnAppLovinInterstitialLoadedEvent?.Invoke(unit);
    }

    private void OnInterstitialLoadFailed(string unit, string error)
    {
        if (unit == InterstitialUnit)
        {
            _isInterstitialReady = false;
            // Only the primary unit is retried. With the default schedule, failures in a row wait
            // 2, 4, 8 and 16 s, then 2 s again.
            StartRoutine(RetryRoutine(AdFormat.Interstitial));
        }
        else
        {
            _isBackUpInterstitialReady = false;
        }

        OnAppLovinInterstitialFailedEvent?.Invoke(unit, error);
    }

    private void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        // Stops the timeout in Update from closing this show; the guard itself stays open until
        // the ad is hidden or fails.
        _interstitialShow.Displayed = true;
        if (unit == InterstitialUnit)
        {
            _isInterstitialReady = false;
            onInterstitialAdOpenedEvent?.Invoke();
            // The shown ad is used up, so the next one starts loading while this one is still on
            // screen.
            LoadInterstitial();
        }
        else
        {
            _isBackUpInterstitialReady = false;
            onInterstitialAdOpenedEvent?.Invoke();
        }

        OnAppLovinInterstitialShownEvent?.Invoke(unit);
    }

    private void OnInterstitialClicked(string unit, AdInfo info) => OnAppLovinInterstitialClickedEvent?.Invoke(unit);

    // A failed display is handled as a dismissal, so whoever waits for the close always gets it.
    private void OnInterstitialDisplayFailed(string unit, string error, AdInfo info) => OnInterstitialHidden(unit, info);

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        if (unit == InterstitialUnit)
        {
            _isInterstitialReady = false;
            // A failed display arrives here without passing through OnInterstitialDisplayed, so
            // this load is the one that replaces its ad.
            LoadInterstitial();
        }
        else
        {
            _isBackUpInterstitialReady = false;
        }

        CloseInterstitialShow();
        OnAppLovinInterstitialDismissedEvent?.Invoke(unit);
    }

    /// <summary>
    /// Runs the close callbacks once per show: a display failure followed by a hidden, or two hiddens, would
    /// otherwise release the game's time twice. A close that belongs to no open show runs nothing.
    /// </summary>
    private void CloseInterstitialShow()
    {
        // Close returns true only while a show is open, so a late hidden after the timeout in
        // Update stops here.
        if (!_interstitialShow.Close())
        {
            return;
        }

        // The field is emptied before the call, so a callback that sets up the next show can store
        // a new one without it being wiped afterwards.
        var closed = onInterstitialAdClosedEvent;
        onInterstitialAdClosedEvent = null;
        closed?.Invoke();
    }

    /// <summary>
    /// Keeps no ready flag, unlike the interstitial: IsRewardedVideoAvailable and ShowRewardedVideo
    /// ask the SDK itself.
    /// </summary>
    private void OnRewardedLoaded(string unit, AdInfo info)
    {
        if (unit == RewardedUnit)
        {
            rewardedRequestTimerIndex = 0;
        }
        else
        {
            backUpRewardedRequestTimerIndex = 0;
        }

        OnAppLovinRewardedVideoLoadedEvent?.Invoke(unit);
    }

    private void OnRewardedLoadFailed(string unit, string error)
    {
        // A failed backup unit is only reported, not loaded again.
        if (unit == RewardedUnit)
        {
            StartRoutine(RetryRoutine(AdFormat.Rewarded));
        }

        OnAppLovinRewardedVideoFailedEvent?.Invoke(unit, error);
    }

    private void OnRewardedDisplayed(string unit, AdInfo info)
    {
        _rewardedShow.Displayed = true;
        // Each show starts without a reward, so only one reported after this point can make it
        // Succeeded.
        isRewardEarned = false;
        OnAppLovinRewardedVideoShownEvent?.Invoke(unit);
    }

    private void OnRewardedClicked(string unit, AdInfo info) => OnAppLovinRewardedVideoClickedEvent?.Invoke(unit);

    private void OnRewardedReceivedReward(string unit, AdReward reward, AdInfo info)
    {
        // A reward after the show's close does not count for it.
        if (_rewardedShow.IsOpen)
        {
            isRewardEarned = true;
        }

        OnAppLovinRewardedVideoReceivedRewardEvent?.Invoke(unit, reward, info);
    }

    /// <summary>
    /// The result depends on order: the reward must be reported before the hidden. Reward then
    /// hidden gives Succeeded; hidden alone gives Skipped, and a reward that follows no longer
    /// changes it.
    /// </summary>
    private void OnRewardedHidden(string unit, AdInfo info)
    {
        Sdk.LoadAd(AdFormat.Rewarded, unit);
        DeliverRewardedResult(isRewardEarned ? RewardedAdResult.Succeeded : RewardedAdResult.Skipped);
        OnAppLovinRewardedVideoClosedEvent?.Invoke(unit);
    }

    private void OnRewardedDisplayFailed(string unit, string error, AdInfo info)
    {
        // This closes the guard, so a hidden reported after the failure cannot deliver Skipped as
        // a second result.
        DeliverRewardedResult(RewardedAdResult.Failed);
        Sdk.LoadAd(AdFormat.Rewarded, unit);
        OnAppLovinRewardedVideoFailedToPlayEvent?.Invoke(unit, error);
    }

    /// <summary>Gives the show its one result; later reports of the same show are dropped.</summary>
    private void DeliverRewardedResult(RewardedAdResult result)
    {
        // Results come from a hidden, a display failure, the timeout in Update or a show with no
        // ad ready; the first to arrive closes the guard and the rest return here.
        if (!_rewardedShow.Close())
        {
            return;
        }

        // Guard and reward flag are both settled before the callback runs, so the callback may
        // open another show. Unlike the interstitial's close callback, this one stays set after
        // the call.
        isRewardEarned = false;
        OnRewardedAdResultCallback?.Invoke(result);
    }

    private void OnBannerLoaded(string unit, AdInfo info)
    {
        bannerRequestTimerIndex = 0;
        // BannerRefresher may listen to this event to start its next count, so a refresh cycle
        // goes on only after a banner has loaded.
        OnAppLovinBannerAdLoadedEvent?.Invoke(unit);
    }

    private void OnBannerLoadFailed(string unit, string error)
    {
        // After its wait the retry goes through LoadBanner, which creates the banner again rather
        // than only reloading it.
        StartRoutine(RetryRoutine(AdFormat.Banner));
        OnAppLovinBannerAdFailedEvent?.Invoke(unit, error);
    }

    private void OnBannerClicked(string unit, AdInfo info) => OnAppLovinBannerAdClickedEvent?.Invoke(unit);

    private void OnBannerExpanded(string unit, AdInfo info) => OnAppLovinBannerAdExpandedEvent?.Invoke(unit);

    private void OnBannerCollapsed(string unit, AdInfo info) => OnAppLovinBannerAdCollapsedEvent?.Invoke(unit);

    private void OnInterstitialRevenuePaid(string unit, AdInfo info) => TrackAdRevenue("Interstitial", info);

    private void OnRewardedRevenuePaid(string unit, AdInfo info) => TrackAdRevenue("Rewarded", info);

    private void OnBannerRevenuePaid(string unit, AdInfo info) => TrackAdRevenue("Banner", info);

    /// <summary>
    /// The three revenue handlers differ only in the format label, which travels as the ad_format
    /// callback parameter. The amount is passed on unconverted and always labelled USD.
    /// </summary>
    private void TrackAdRevenue(string format, AdInfo info)
    {
        var record = new AttributionAdRevenue("applovin_max_sdk")
        {
            AdRevenueNetwork = info.NetworkName,
            AdRevenueUnit = info.AdUnitIdentifier,
            AdRevenuePlacement = info.Placement,
        };
        record.SetRevenue(info.Revenue, "USD");
        record.AddCallbackParameter("ad_format", format);
        World.GetSystem<SdkServices>().Attribution.TrackAdRevenue(record);
    }
}
