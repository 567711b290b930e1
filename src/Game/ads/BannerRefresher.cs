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
    private Count? _count;

    /// <summary>Starts a refresh cycle unless one is running; the banner id is not used.</summary>
    public void StartBannerRefresher(string bannerID)
    {
        if (_cycle != null)
        {
            return;
        }

        _count ??= new Count(this);
        _count.Restart();
        _cycle = StartRoutine(_count);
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

    // One cycle: from 0, a second's wait per count up to the wait time, then the refresh is asked for. A routine
    // object of its own, restarted for every cycle: a new iterator per cycle would be garbage all session long.
    private sealed class Count(BannerRefresher owner) : IEnumerator
    {
        private bool _counting;

        public object? Current => owner._wait;

        public void Restart() => _counting = false;

        public bool MoveNext()
        {
            if (_counting)
            {
                owner.bannerTimer++;
            }
            else
            {
                owner.bannerTimer = 0;
                _counting = true;
            }

            if (owner.bannerTimer < owner.bannerRefreshWaitTime)
            {
                return true;
            }

            _counting = false;
            owner._cycle = null;
            ActionManager.OnBannerRefreshRequested?.Invoke();
            return false;
        }

        public void Reset() => Restart();
    }
}
