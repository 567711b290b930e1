/*
 * Plays the interstitial countdown and the coffee break panel from request to payout, checking
 * coins, time scale, open time stops, toasts and analytics for each way an ad can answer. The
 * constructor brings the scene to a started game; a test then sets remote values with Remote,
 * installs the ad's answers with Interstitial, and lets CountDownOneSecond bring on the break.
 * From there the tests advance real seconds, because an open break holds the game clock at scale
 * 0. The hub and the remote variables are static state shared with other tests, so Dispose takes
 * the remote keys out again.
 */
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Ads;

/// <summary>
/// The interstitial countdown and the coffee break in the real game scene, with the advertising service played
/// by a hub subscriber that answers as each case says.
/// </summary>
public sealed class CoffeeBreakTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _toasts = [];
    private readonly List<bool> _breakStatus = [];
    private int _interstitialsShown;

    /// <summary>
    /// The click at the screen centre lands on the play button and starts play. The recorders are
    /// attached last, so toasts and status changes raised during start-up do not end up in the
    /// lists the tests compare.
    /// </summary>
    public CoffeeBreakTests()
    {
        GameSetup.Register(_game.World);
        _game.World.Scenes.LoadSceneNow(0);
        _game.RunStartUp();
        _game.Host.StepFrames(3);
        _game.Host.Click(_game.World.Screen.Size / 2f);
        _game.Host.StepFrame();
        ActionManager.ShowToastMessage += _toasts.Add;
        ActionManager.OnInterstitialCoffeeBreakStatusChanged += _breakStatus.Add;
    }

    public void Dispose()
    {
        // The variables hang on a static instance that outlives the fixture, so a value left
        // behind would change the breaks of later tests.
        foreach (var key in SetKeys)
        {
            VexRemoteConfig.Instance.variables.Remove(key);
        }

        _game.Dispose();
    }

    /// <summary>
    /// A key passed to Remote has to be listed here as well, or its value survives the test that
    /// set it.
    /// </summary>
    private static readonly string[] SetKeys =
    [
        RemoteManager.COFFEE_BREAK_GIFT_AMOUNT, RemoteManager.COFFEE_BREAK_GIFT_STATUS, RemoteManager.COFFEE_BREAK_RW_BUTTON_STATUS,
        RemoteManager.COFFEE_BREAK_LOADING_BAR_STATUS, RemoteManager.COFFEE_BREAK_PANEL_STATUS,
    ];

    /// <summary>
    /// Looked up at each use instead of being held, so no reference from an earlier scene can be
    /// kept.
    /// </summary>
    private static InterstitialCoffeeBreak Panel => Platform.World.Current!.FindFirst<InterstitialCoffeeBreak>()!;

    private static InterstitialListener Listener => InterstitialListener.Instance!;

    /// <summary>
    /// Read next to the time scale: a scale of 1 shows that time runs, and 0 here shows that no
    /// stop request is still held.
    /// </summary>
    private int StopsOpen => _game.World.FindFirst<TimeScaleController>()!.stopRequestCount;

    /// <summary>
    /// Init comes after the writes so that RemoteManager takes the new values up; call this before
    /// the countdown that is to use them.
    /// </summary>
    private static void Remote(params (string Key, string Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            VexRemoteConfig.Instance.variables[key] = value;
        }

        RemoteManager.Instance.Init();
    }

    /// <summary>An advertising service on the hub: loaded or not at the request and at the show, and how the show ends.</summary>
    private void Interstitial(bool loadedAtRequest, bool readyAtShow)
    {
        // The panel asks this at the request and ShowInterstitialAd answers later at the show. Two
        // separate flags let a case lose the ad in between.
        Panel.maxManager = () => loadedAtRequest;
        // Plain assignment replaces an earlier handler, so one show counts once. Both callbacks
        // run inside the call: onReady comes first, and onDone follows only for an ad that was
        // ready, which stands for the ad being closed.
        ActionManager.ShowInterstitialAd = (onReady, onDone) =>
        {
            onReady(readyAtShow);
            if (readyAtShow)
            {
                _interstitialsShown++;
                onDone();
            }
        };
    }

    // The countdown cut to one second, so a break comes right away; the next one is far off.
    private void CountDownOneSecond()
    {
        Listener.interstitialWaitTime = 1;
        Listener.StartInterTimer();
        // The extra 0.1 s carries the clock past the one-second mark, so the break is already open
        // when this returns, provided an ad was loaded.
        _game.Host.AdvanceRealSeconds(1.1f);
        // Raised only after the short count has run out. The count that starts again after the
        // break then cannot end within the few seconds a test still advances.
        Listener.interstitialWaitTime = 1000;
    }

    /// <summary>
    /// The second row opens no break at all. The third opens one and announces the gift, yet pays
    /// nothing, because the coins depend on the interstitial having been shown.
    /// </summary>
    public static TheoryData<string, bool, bool, int, int> InterstitialCases => new()
    {
        // case, loaded at the request, ready at the show, interstitials shown, coins
        { "ready", true, true, 1, 100 },
        { "not loaded when the countdown ends", false, false, 0, 0 },
        { "lost between the request and the claim", true, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void EveryInterstitialAnswerEndsTheBreakWithTimeRunningAndTheCountStartedAgain(string name, bool loaded, bool ready, int shown, int coins)
    {
        Interstitial(loaded, ready);
        var money = PrefManager.GetMoney();
        CountDownOneSecond();
        // Without an ad at the request the panel stays shut and time keeps running; with one, the
        // break opens and stops the clock.
        Assert.Equal(loaded, Panel.IsBreakOpen);
        Assert.Equal(loaded ? 0f : 1f, _game.World.Clock.TimeScale);
        if (loaded)
        {
            Assert.Equal("+100 Coin!", Panel.coffeeBreakGiftText!.Text);
        }

        // The icon pops in 0.4 s, the bar fills in 3 s, then the interstitial and the coin flight; all in real time.
        _game.Host.AdvanceRealSeconds(3.2f + 2.2f);

        Assert.False(Panel.IsBreakOpen, name);
        Assert.False(Panel.coffeeBreakIconGO.ActiveSelf);
        Assert.Equal(1f, _game.World.Clock.TimeScale);
        Assert.Equal(0, StopsOpen);
        Assert.Equal(shown, _interstitialsShown);
        Assert.Equal(money + coins, PrefManager.GetMoney());
        // A break that opened reports true and then false, one pair in all; a request without an
        // ad reports nothing.
        Assert.Equal(loaded ? [true, false] : [], _breakStatus);
        Assert.True(Listener.IsCounting);
        // At most about 5.5 s can have passed since the count began again (0.1 s after the
        // countdown plus 5.4 s here), so a value up to 6 shows a restarted count.
        Assert.InRange(Listener.interCounter, 0, 6);
    }

    /// <summary>
    /// Only a completed ad pays 200 and skips the interstitial; the other rows fall back to the
    /// interstitial and the plain 100. The toast belongs to the not-ready answer alone, not to a
    /// failed or skipped ad.
    /// </summary>
    public static TheoryData<string, bool, RewardedAdResult, int, int, string?> RewardedCases => new()
    {
        // case, rewarded ad ready, its result, interstitials shown, coins, toast
        { "rewarded ad completed", true, RewardedAdResult.Succeeded, 0, 200, null },
        { "rewarded ad not ready", false, RewardedAdResult.Failed, 1, 100, "Ad is not ready!" },
        { "rewarded ad failed", true, RewardedAdResult.Failed, 1, 100, null },
        { "rewarded ad skipped", true, RewardedAdResult.Skipped, 1, 100, null },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void TheMultiplierButtonDoublesTheGiftForACompletedAdAndOtherwiseTheInterstitialFollows(string name, bool ready, RewardedAdResult result, int shown, int coins, string? toast)
    {
        // Both the button and the loading bar are switched on here, while the tutorial test below
        // switches on only the button.
        Remote((RemoteManager.COFFEE_BREAK_RW_BUTTON_STATUS, "true"), (RemoteManager.COFFEE_BREAK_LOADING_BAR_STATUS, "true"));
        Interstitial(true, true);
        ActionManager.ShowRewardedAd = (onReady, onDone, ticket) =>
        {
            onReady(ready);
            // An ad that is not ready gets no result, so the Failed in the not-ready row is never
            // delivered.
            if (ready)
            {
                onDone(result, EventSourceType.Advertisement);
            }
        };
        var money = PrefManager.GetMoney();
        CountDownOneSecond();
        var button = Panel.coffeeBreakRWButton!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        // The button shows the multiplied gift: 100 doubled.
        Assert.Equal("+200", button.infoText!.Text);

        button.OnPressed();
        _game.Host.AdvanceRealSeconds(3.2f + 2.2f);

        Assert.False(Panel.IsBreakOpen, name);
        Assert.Equal(1f, _game.World.Clock.TimeScale);
        Assert.Equal(0, StopsOpen);
        Assert.Equal(shown, _interstitialsShown);
        Assert.Equal(money + coins, PrefManager.GetMoney());
        Assert.Equal(toast == null ? [] : [toast], _toasts);
        // The filter keeps the order of logging, so events[0] is the earliest event of either
        // prefix. It has to be the interstitial callback, logged before any coffee break event.
        var events = _game.Analytics!.Events.ConvertAll(e => e.Name).FindAll(n => n.StartsWith("inter_callback", StringComparison.Ordinal) || n.StartsWith("coffee_break", StringComparison.Ordinal));
        Assert.Equal(result == RewardedAdResult.Succeeded && ready, events.Contains(CoffeeBreakRWButton.ProcessCompletedEvent));
        Assert.StartsWith("inter_callback", events[0]);
    }

    [Fact]
    public void TheOneTimeTutorialsRewardedChoicePlaysTheInterstitialAndPaysTheMultipliedGiftThenNeverShowsAgain()
    {
        Remote((RemoteManager.COFFEE_BREAK_RW_BUTTON_STATUS, "true"));
        Interstitial(true, true);
        var money = PrefManager.GetMoney();
        CountDownOneSecond();
        var tutorial = Panel.coffeeBreakPanelTutorial!;
        Assert.True(tutorial.tutoPanels[0].ActiveSelf);
        // The tutorial counts as played as soon as its first panel is up, not when the player
        // finishes it.
        Assert.True(PrefManager.IsCoffeeBreakPanelTutoPlayed);

        tutorial.OnFirstPanelClicked();
        Assert.True(tutorial.tutoPanels[1].ActiveSelf);
        // This choice goes through the interstitial handler, with no rewarded handler installed by
        // the test, and still pays the doubled 200.
        tutorial.PanelRWButtonClicked();
        // No icon and bar time is waited for here, only the interstitial and the coin flight.
        _game.Host.AdvanceRealSeconds(2.2f);
        Assert.Equal(1, _interstitialsShown);
        Assert.Equal(money + 200, PrefManager.GetMoney());
        Assert.Equal(1f, _game.World.Clock.TimeScale);

        // The second break runs the ordinary way, without panels, and adds the plain 100: 200 +
        // 100 = 300 in total.
        CountDownOneSecond();
        Assert.All(tutorial.tutoPanels, p => Assert.False(p.ActiveSelf));
        _game.Host.AdvanceRealSeconds(3.2f + 2.2f);
        Assert.Equal(money + 300, PrefManager.GetMoney());
    }

    /// <summary>
    /// The last row tells a clamp from mere rounding: -7 rounded to a multiple of five would still
    /// be negative, but the result is 0.
    /// </summary>
    [Theory]
    [InlineData(103, 100)]
    [InlineData(107, 105)]
    [InlineData(4, 0)]
    [InlineData(-7, 0)]
    public void TheGiftIsRoundedDownToFivesAndNeverTakesMoney(int remote, int gift) =>
        Assert.Equal(gift, InterstitialCoffeeBreak.RoundGift(remote));

    [Fact]
    public void ARemoteGiftOf103Pays100AndWithTheGiftOffNoMultiplierButtonIsOffered()
    {
        Remote((RemoteManager.COFFEE_BREAK_GIFT_AMOUNT, "103"));
        Interstitial(true, true);
        var money = PrefManager.GetMoney();
        CountDownOneSecond();
        _game.Host.AdvanceRealSeconds(3.2f + 2.2f);
        Assert.Equal(money + 100, PrefManager.GetMoney());

        // The multiplier button is asked for remotely, yet it stays hidden because there is no
        // gift to multiply.
        Remote((RemoteManager.COFFEE_BREAK_GIFT_STATUS, "false"), (RemoteManager.COFFEE_BREAK_RW_BUTTON_STATUS, "true"), (RemoteManager.COFFEE_BREAK_LOADING_BAR_STATUS, "true"));
        CountDownOneSecond();
        Assert.Equal("", Panel.coffeeBreakGiftText!.Text);
        Assert.False(Panel.coffeeBreakRWButton!.SceneObject.ActiveSelf);
        // Only the icon and the bar need time, as no coins fly.
        _game.Host.AdvanceRealSeconds(0.4f + 3.2f);
        Assert.Equal(money + 100, PrefManager.GetMoney());
        Assert.Equal(1f, _game.World.Clock.TimeScale);
    }

    [Fact]
    public void AWaitOfZeroWithNoAdAsksOnceAFrameAtMostInsteadOfWithoutEnd()
    {
        Interstitial(false, false);
        var requests = 0;
        ActionManager.OnInterstitialCoffeeBreakRequested += (_, _) => requests++;
        Listener.interstitialWaitTime = 0;
        Listener.StartInterTimer();
        _game.Host.StepFrames(30);

        // Thirty frames allow one request each plus one from StartInterTimer itself. The lower
        // bound shows that asking goes on after a refusal.
        Assert.InRange(requests, 10, 31);
        Assert.True(Listener.IsCounting);
    }

    [Fact]
    public void ALevelFailurePausesTheCountTheNextPlayStartsItAgainAndSoDoesAWatchedRewardedAd()
    {
        Listener.interstitialWaitTime = 1000;
        Listener.StartInterTimer();
        // The counter holds whole seconds; the extra 0.05 s keeps the reading clear of the tick.
        _game.Host.AdvanceRealSeconds(2.05f);
        Assert.Equal(2, Listener.interCounter);

        GameManager.Instance.GameFail!();
        _game.Host.AdvanceRealSeconds(2f);
        Assert.Equal(2, Listener.interCounter);
        // The play press clears the pause and starts the count again.
        GameManager.Instance.GameStart!();
        _game.Host.AdvanceRealSeconds(1.05f);
        // Reading 1 shows a count begun from zero; a resumed one would read 3.
        Assert.Equal(1, Listener.interCounter);

        ActionManager.OnRewardedWatched!();
        Assert.Equal(0, Listener.interCounter);
    }
}
