/*
 * Checks that each ad request ends in exactly one outcome and leaves the game's time running,
 * whatever the network reports. Requests go through the static ActionManager delegates,
 * AdvertisementFixture.Report plays the network, and the display timeout is then allowed to pass
 * so that late or missing reports settle too. Other tests cover missing fill, tickets, the retry
 * schedule, revenue events and requests made before the SDK is initialised. A fresh fixture per
 * test keeps the recorded stops, releases and toasts apart.
 */
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Ads;

namespace Mergefall.Game.Tests.Ads;

/// <summary>Rewarded and interstitial shows through the hub, with the fake network reporting in every order.</summary>
public sealed class AdvertisementManagerTests : IDisposable
{
    private readonly AdvertisementFixture _ads = new();

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// The first close or display failure settles the outcome, and later reports change nothing. A
    /// reward counts only if it came before the close, so "displayed, hidden, reward" is Skipped,
    /// and a display failure gives Failed even after a reward. With no report at all, the outcome
    /// is Failed once the display timeout has passed.
    /// </summary>
    public static TheoryData<string, string[], RewardedAdResult> RewardedOrders => new()
    {
        { "reward, then close", ["displayed", "reward", "hidden"], RewardedAdResult.Succeeded },
        { "closed early", ["displayed", "hidden"], RewardedAdResult.Skipped },
        { "reward after the close", ["displayed", "hidden", "reward"], RewardedAdResult.Skipped },
        { "display failure", ["display failed"], RewardedAdResult.Failed },
        { "display failure, then hidden", ["display failed", "hidden"], RewardedAdResult.Failed },
        { "hidden, then display failure", ["displayed", "hidden", "display failed"], RewardedAdResult.Skipped },
        { "reward, closed twice", ["displayed", "reward", "hidden", "hidden"], RewardedAdResult.Succeeded },
        { "reward, failure, close", ["displayed", "reward", "display failed", "hidden"], RewardedAdResult.Failed },
        { "never displayed", [], RewardedAdResult.Failed },
    };

    [Theory]
    [MemberData(nameof(RewardedOrders))]
    public void Every_order_of_reports_gives_one_outcome_and_one_release(string caseName, string[] reports, RewardedAdResult expected)
    {
        Assert.NotNull(caseName);
        _ads.WaitForLoadedAds();
        var outcomes = new List<(RewardedAdResult, EventSourceType)>();
        var watched = 0;
        // Filled by OnRWStatusChanged, which is expected to go true once and then false once in
        // every case, failures included.
        var rwStatus = new List<bool>();
        ActionManager.OnRewardedWatched += () => watched++;
        ActionManager.OnRWStatusChanged += rwStatus.Add;
        bool? ready = null;

        // The first callback answers at once whether an ad is ready, the second brings the outcome
        // later, and the last argument says whether a ticket may pay instead.
        ActionManager.ShowRewardedAd!(r => ready = r, (r, s) => outcomes.Add((r, s)), false);
        Assert.True(ready);
        // Time stands still from the request on, before the network has reported anything.
        Assert.Equal(0f, _ads.Game.World.Clock.TimeScale);
        _ads.Report(AdFormat.Rewarded, AdvertisementFixture.RewardedUnit, reports);
        // Passing the timeout settles the case without reports. In the other cases it shows that
        // no leftover timer adds a second outcome or release.
        _ads.Game.Host.AdvanceRealSeconds(AppLovinMAXManager.DisplayTimeoutSeconds + 0.5f);

        Assert.Equal([(expected, EventSourceType.Advertisement)], outcomes);
        Assert.Single(_ads.Stops);
        Assert.Single(_ads.Releases);
        // A balanced count matters as much as the time scale: a request left open would hold up a
        // later release.
        Assert.Equal(0, _ads.TimeScale.stopRequestCount);
        Assert.Equal(1f, _ads.Game.World.Clock.TimeScale);
        // The watched event belongs to an earned reward only, so a skipped or failed show must
        // leave it at 0.
        Assert.Equal(expected == RewardedAdResult.Succeeded ? 1 : 0, watched);
        Assert.Equal([true, false], rwStatus);
    }

    /// <summary>
    /// The completion has no result argument, so the caller carries on in the same way after a
    /// close, a failure or a timeout.
    /// </summary>
    [Theory]
    [InlineData("closed", new[] { "displayed", "hidden" })]
    [InlineData("display failure", new[] { "display failed" })]
    [InlineData("display failure, then hidden", new[] { "display failed", "hidden" })]
    [InlineData("closed twice", new[] { "displayed", "hidden", "hidden" })]
    [InlineData("never displayed", new string[0])]
    public void An_interstitial_runs_its_completion_once_and_releases_once(string caseName, string[] reports)
    {
        Assert.NotNull(caseName);
        _ads.WaitForLoadedAds();
        var order = new List<string>();
        ActionManager.ChangeTimeScaleStatus += stop => order.Add(stop ? "stop" : "release");

        ActionManager.ShowInterstitialAd!(r => order.Add("ready " + r), () => order.Add("completion"));
        _ads.Report(AdFormat.Interstitial, AdvertisementFixture.InterstitialUnit, reports);
        _ads.Game.Host.AdvanceRealSeconds(AppLovinMAXManager.DisplayTimeoutSeconds + 0.5f);

        // The whole order is fixed: readiness is answered before time stops, and the completion
        // runs before time is released. Any repeated callback would lengthen the list and fail
        // here.
        Assert.Equal(["ready True", "stop", "completion", "release"], order);
        Assert.Equal(1f, _ads.Game.World.Clock.TimeScale);
    }

    [Fact]
    public void With_no_fill_the_request_is_not_ready_and_nothing_stops()
    {
        // Switched off before the first loads are due, so the 4.5 seconds pass with every load
        // unfilled.
        _ads.Ads.Fill = false;
        _ads.Game.Host.AdvanceRealSeconds(4.5f);
        var completions = 0;
        bool? ready = null;

        ActionManager.ShowRewardedAd!(r => ready = r, (_, _) => completions++, false);
        _ads.Game.Host.StepFrames(3);

        Assert.False(ready);
        // Once the SDK is initialised, an unready request gives only the readiness answer and no
        // outcome, unlike a request before initialisation, which also reports Failed.
        Assert.Equal(0, completions);
        Assert.Empty(_ads.Stops);
    }

    [Fact]
    public void A_ticket_pays_instead_of_an_ad_only_when_allowed()
    {
        // Two tickets, so that spending exactly one leaves a visible 1.
        Mergefall.Game.Services.PrefManager.AdvertisementTicket = 2;
        var outcomes = new List<(RewardedAdResult, EventSourceType)>();

        ActionManager.ShowRewardedAd!(_ => { }, (r, s) => outcomes.Add((r, s)), true);

        // The outcome arrives within the call, with no frame stepped, and its source is Ticket, so
        // listeners can tell it from a watched ad.
        Assert.Equal([(RewardedAdResult.Succeeded, EventSourceType.Ticket)], outcomes);
        Assert.Equal(1, Mergefall.Game.Services.PrefManager.AdvertisementTicket);
        Assert.Empty(_ads.Stops);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_then_2_seconds_and_a_fill_restarts_the_schedule()
    {
        _ads.Ads.Fill = false;
        var loads = new List<float>();
        _ads.Game.Host.AdvanceRealSeconds(0.1f);
        var clock = _ads.Game.World.Clock;

        // Steps single frames until the fake has logged the given total of interstitial load
        // calls, then notes the time. The count is cumulative, so successive calls must ask for
        // rising numbers.
        void Until(int count)
        {
            while (_ads.Ads.Calls.Count(c => c.StartsWith("LoadAd(Interstitial", StringComparison.Ordinal)) < count)
            {
                _ads.Game.Host.StepFrame();
            }

            loads.Add(clock.UnscaledTime);
        }

        for (var i = 1; i <= 6; i++)
        {
            Until(i);
        }

        // Six load times give five gaps. Loads at 3, 5, 9, 17, 33 and 35 seconds, for instance,
        // give 2, 4, 8, 16 and 2. Rounding absorbs the error of stepping by whole frames, and
        // ToArray fixes the result before Until adds a seventh time.
        var waits = loads.Zip(loads.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
        Assert.Equal([2f, 4f, 8f, 16f, 2f], waits);

        // Fill returns before the seventh request, which therefore succeeds; the two extra frames
        // let its report arrive.
        _ads.Ads.Fill = true;
        Until(7);
        _ads.Game.Host.StepFrames(2);
        Assert.True(AppLovinMAXManager.instance!.IsInterstitialReady);
        // Index 0 means that the next failure would start again at the shortest wait.
        Assert.Equal(0, AppLovinMAXManager.instance.interstitialRequestTimerIndex);
    }

    [Fact]
    public void Paid_impressions_reach_attribution_and_app_analytics()
    {
        _ads.WaitForLoadedAds();
        ActionManager.ShowRewardedAd!(_ => { }, (_, _) => { }, false);
        _ads.Report(AdFormat.Rewarded, AdvertisementFixture.RewardedUnit, "displayed", "reward", "hidden");

        var revenue = _ads.Analytics.Events.Where(e => e.Sdk == AnalyticsSdkNames.AttributionAdRevenue).ToList();
        // The "displayed" report raises revenue once, yet two attribution events are expected from
        // it, both with the same name and ad format.
        Assert.Equal(2, revenue.Count);
        Assert.All(revenue, r => Assert.Equal("applovin_max_sdk", r.Name));
        Assert.All(revenue, r => Assert.Contains(r.Parameters, p => p.Name == "ad_format" && p.Text == "Rewarded"));
        Assert.Contains(_ads.Analytics.Events, e => e.Sdk == AnalyticsSdkNames.AppAnalytics && e.Name == "ad_impression");
    }
}

/// <summary>Requests before the mediation SDK reports itself initialised.</summary>
public sealed class AdvertisementBeforeInitialisationTests : IDisposable
{
    /// <summary>
    /// Keeps the fake from initialising itself, so the requests below meet a mediation that is not
    /// ready.
    /// </summary>
    private readonly AdvertisementFixture _ads = new(initialize: false);

    public void Dispose() => _ads.Dispose();

    [Fact]
    public void A_rewarded_request_is_not_ready_and_fails_and_the_boost_says_both()
    {
        var answers = new List<string>();
        ActionManager.ShowRewardedAd!(r => answers.Add("ready " + r), (r, s) => answers.Add($"{r} {s}"), false);
        // Both callbacks run within the call, readiness first, so a caller sees the refusal and
        // then the failure.
        Assert.Equal(["ready False", "Failed Advertisement"], answers);

        // The button sits on an inactive object in the loaded scene, so the search has to include
        // those.
        var fire = _ads.Game.World.FindFirst<FireRewardedButton>(includeInactive: true)!;
        fire.CallRw();
        // Each of the two callbacks shows its own message, and the order of the toasts follows the
        // order of the callbacks.
        Assert.Equal([RewardedBoostButton.AdNotReadyMessage, RewardedBoostButton.AdNotCompletedMessage], _ads.Toasts);
        Assert.Empty(_ads.Stops);
        Assert.False(fire.isFireeActive);
    }
}
