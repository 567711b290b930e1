/*
 * Checks the rewarded boosts from button press to the end of the countdown. A press asks for an
 * ad, the reports of the fake network decide whether the boost starts, and a timer in unscaled
 * time ends it. The constructor waits for loaded ads, activates both buttons and steps a frame, so
 * a test can press at once. Watch then plays both the player and the network; the reports go in
 * with the press already made, in the order given.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Tests.Ads;
using Mergefall.Platform.Sdk.Ads;

namespace Mergefall.Game.Tests.Progress;

/// <summary>The two boost buttons of the real game scene, paid by the fake ad network.</summary>
public sealed class RewardedBoostTests : IDisposable
{
    private readonly AdvertisementFixture _ads = new();
    private readonly FireRewardedButton _fire;
    private readonly RainbpwRewardedButton _rainbow;

    public RewardedBoostTests()
    {
        _ads.WaitForLoadedAds();
        // The buttons may be inactive in a fresh scene, so the search includes inactive objects
        // and both are switched on below.
        _fire = _ads.Game.World.FindFirst<FireRewardedButton>(includeInactive: true)!;
        _rainbow = _ads.Game.World.FindFirst<RainbpwRewardedButton>(includeInactive: true)!;
        _fire.SceneObject.SetActive(true);
        _rainbow.SceneObject.SetActive(true);
        _ads.Game.Host.StepFrame();
    }

    public void Dispose() => _ads.Dispose();

    private void Watch(RewardedBoostButton boost, params string[] reports)
    {
        boost.CallRw();
        _ads.Report(AdFormat.Rewarded, AdvertisementFixture.RewardedUnit, reports);
    }

    [Fact]
    public void A_watched_ad_runs_the_boost_for_its_seconds_in_real_time_while_the_game_is_frozen()
    {
        var events = new List<string>();
        ActionManager.FireBallEra += () => events.Add("start");
        ActionManager.FireBallEraEnd += () => events.Add("end");
        Watch(_fire, "displayed", "reward", "hidden");
        Assert.Equal(["start"], events);
        Assert.True(ActionManager.IsFireActive!());
        // A running fire boost locks the rainbow button; the end of the countdown has to unlock it
        // again.
        Assert.False(_rainbow.button!.Interactable);

        // The first label is taken before any frame passes, so the list begins with 60.
        var labels = new List<string> { _fire.TimerText!.Text };
        ActionManager.ChangeTimeScaleStatus!(true);
        var clock = _ads.Game.World.Clock;
        var started = clock.UnscaledTime;
        // The 70-second limit turns a countdown that never ends into a failed assertion instead of
        // an endless loop.
        while (_fire.isFireeActive && clock.UnscaledTime - started < 70f)
        {
            _ads.Game.Host.StepFrame();
            // A label lasts for many frames, so just the changes are kept: 60 down to 0 gives 61
            // entries, and a skipped or repeated number fails the comparison.
            if (_fire.TimerText.Text != labels[^1])
            {
                labels.Add(_fire.TimerText.Text);
            }
        }

        Assert.Equal(0f, clock.TimeScale);
        // Each one-second wait ends on a frame boundary, so sixty of them may run up to a frame long each.
        Assert.InRange(clock.UnscaledTime - started, 59.5f, 61.5f);
        Assert.Equal(Enumerable.Range(0, 61).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), labels);
        Assert.Equal(["start", "end"], events);
        Assert.False(ActionManager.IsFireActive!());
        Assert.True(_rainbow.button.Interactable);
        Assert.True(_fire.AddObj!.ActiveSelf);
        Assert.False(_fire.TimerObj!.ActiveSelf);
    }

    [Theory]
    [InlineData("skipped", new[] { "displayed", "hidden" }, "Ad is not completed!")]
    [InlineData("failed to display", new[] { "display failed", "hidden" }, "Ad is not completed!")]
    public void An_ad_not_watched_to_the_end_starts_no_boost(string caseName, string[] reports, string toast)
    {
        Assert.NotNull(caseName);
        // Neither list contains "reward", and that alone must keep the boost off, even though
        // "hidden" still arrives.
        Watch(_rainbow, reports);
        Assert.Equal([toast], _ads.Toasts);
        Assert.False(_rainbow.isRainbowActive);
        Assert.True(_rainbow.button!.Interactable);
    }

    [Fact]
    public void A_press_on_the_running_boost_only_says_it_is_active()
    {
        Watch(_rainbow, "displayed", "reward", "hidden");
        // Counted after the first ad, so the second press can be shown to request no further one.
        var shows = _ads.Ads.Calls.Count(c => c.StartsWith("ShowAd", StringComparison.Ordinal));

        _rainbow.CallRw();

        Assert.Equal([RewardedBoostButton.AlreadyActiveMessage], _ads.Toasts);
        Assert.Equal(shows, _ads.Ads.Calls.Count(c => c.StartsWith("ShowAd", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fractional_duration_ends_on_0_not_minus_1()
    {
        // Both fields are set before the ad, so the countdown starts from 2.5; the four seconds
        // stepped below run past its end, where a wrong extra step would show -1.
        _fire.RewardedTime = 2.5f;
        _fire.targetTime = 2.5f;
        Watch(_fire, "displayed", "reward", "hidden");
        var labels = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            _ads.Game.Host.AdvanceRealSeconds(1f);
            labels.Add(_fire.TimerText!.Text);
        }

        Assert.DoesNotContain("-1", labels);
        Assert.Contains("0", labels);
        Assert.False(_fire.isFireeActive);
    }

    [Fact]
    public void The_countdown_goes_on_while_a_chest_panel_hides_the_buttons()
    {
        Watch(_fire, "displayed", "reward", "hidden");
        // Shortened after the boost has started, so the running countdown has to pick the values
        // up; five seconds are then enough instead of sixty.
        _fire.RewardedTime = 3f;
        _fire.targetTime = 3f;
        ActionManager.GameData!().isRewardedFireEnabled = true;
        ActionManager.OnGameStopChest?.Invoke(true);
        Assert.False(_fire.SceneObject.ActiveSelf);

        // The button object is inactive for this whole wait, so the countdown must not depend on
        // it being active.
        _ads.Game.Host.AdvanceRealSeconds(5f);
        ActionManager.OnGameStopChest?.Invoke(false);

        Assert.False(_fire.isFireeActive);
    }
}
