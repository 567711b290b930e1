using System.Collections;
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Ads;

/// <summary>
/// Replaces the SDK's own banner refresh by a counted one when the remote switch asks for it: after
/// <see cref="bannerRefreshWaitTime"/> seconds of game time (paused while the game is frozen) it asks for a
/// refresh, and counts again once the refreshed banner has loaded.
/// </summary>
public class BannerRefresher : Component
{
    public int bannerTimer;

    public int bannerRefreshWaitTime;

    private RoutineHandle? _cycle;
    private WaitForSeconds? _wait;
    private bool _subscribed;

    /// <summary>Starts a refresh cycle unless one is running; the banner id is not used.</summary>
    public void StartBannerRefresher(string bannerID)
    {
        if (_cycle != null)
        {
            return;
        }

        _cycle = StartRoutine(Cycle());
    }

    protected override void Start()
    {
        var remote = RemoteManager.Instance;
        if (!remote.BannerRefreshManually)
        {
            return;
        }

        AppLovinMAXManager.Instance.StopBannerAutoRefresh();
        AppLovinMAXManager.OnAppLovinBannerAdLoadedEvent += StartBannerRefresher;
        _subscribed = true;
        bannerRefreshWaitTime = remote.BannerRefreshTime;
        _wait = new WaitForSeconds(1f);
        StartBannerRefresher("");
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            AppLovinMAXManager.OnAppLovinBannerAdLoadedEvent -= StartBannerRefresher;
        }
    }

    private IEnumerator Cycle()
    {
        bannerTimer = 0;
        while (bannerTimer < bannerRefreshWaitTime)
        {
            yield return _wait;
            bannerTimer++;
        }

        _cycle = null;
        ActionManager.OnBannerRefreshRequested?.Invoke();
    }
}
