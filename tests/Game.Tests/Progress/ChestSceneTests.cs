/*
 * Follows a key from the moment it is earned to its reward in the real game scene. The constructor
 * goes through the online start-up and then hooks recorders to ActionManager, so _hub holds the
 * order in which events were raised and _toasts the messages shown. A test raises OnKeyEarned,
 * lets the opening delay pass, and calls the panel's reward methods directly in place of button
 * clicks. The recorded order is part of what is checked, so a change in when an event is raised
 * can break these tests.
 */
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Progress;

/// <summary>Keys, chests and the reward panel in the real game scene, started through the online start-up.</summary>
public sealed class ChestSceneTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _hub = [];
    private readonly List<string> _toasts = [];

    public ChestSceneTests()
    {
        GameSetup.Register(_game.World);
        _game.World.Scenes.LoadSceneNow(0);
        OnlineServices.RunStartUp(_game.Host);
        _game.Host.StepFrames(3);
        _game.Host.Click(_game.World.Screen.Size / 2f);
        // The recorders are attached after the start-up, so nothing raised during it gets into the
        // lists.
        ActionManager.GetSpecialBall += () => _hub.Add("GetSpecialBall");
        ActionManager.GiveSpecialBall += () => _hub.Add("GiveSpecialBall");
        ActionManager.GetFireBall += () => _hub.Add("GetFireBall");
        ActionManager.GiveFireBall += () => _hub.Add("GiveFireBall");
        ActionManager.ActivateRewardedRainbowBall += () => _hub.Add("UnlockRainbow");
        ActionManager.ActivateRewardedFireBall += () => _hub.Add("UnlockFire");
        ActionManager.OnGameStopChest += stop => _hub.Add(stop ? "Stop" : "Resume");
        ActionManager.ShowToastMessage += _toasts.Add;
    }

    public void Dispose() => _game.Dispose();

    private static ChestOpenSceneController Scene => ChestOpenSceneController.Instance!;

    private static ChestOpenPanelController Panel => Scene.chestOpenPanelController;

    /// <summary>
    /// Both objects must be active up through their parents, since hiding either one hides the
    /// panel.
    /// </summary>
    private bool PanelVisible => Scene.chestOpenScene!.ActiveInHierarchy && Panel.SceneObject.ActiveInHierarchy;

    private int SpecialBallsOnField => _game.World.FindAll<Ball>().FindAll(b => b.isSpecialBall).Count;

    private void EarnKeyAndWaitForPanel(bool isBallGiven, bool isFireBall)
    {
        ActionManager.OnKeyEarned!(isBallGiven, isFireBall);
        // The extra 0.05 seconds carry the clock past the delay, so the opening does not hang on
        // the exact frame.
        _game.Host.AdvanceGameSeconds(SpecialItemChestKeyManager.OpenDelay + 0.05f);
    }

    [Fact]
    public void AKeyFliesToItsPlaceOpensThePanelAndTheFreeBallJoinsTheField()
    {
        ActionManager.OnKeyEarned!(true, false);
        // The key just earned is the last in the list.
        var key = Scene.SpecialItems[^1];
        // After 1.05 seconds the key has arrived but the panel is still closed; 0.3 seconds later
        // it is open. Arrival and opening are thus two separate moments.
        _game.Host.AdvanceGameSeconds(1.05f);
        Assert.True((key.Transform.Position - Scene.KeyFlyStop.Transform.Position).Length() < 0.01f);
        Assert.False(PanelVisible);

        _game.Host.AdvanceGameSeconds(0.3f);
        Assert.True(PanelVisible);
        Assert.True(Panel.BallChest!.ActiveSelf);
        Assert.False(Panel.CoinChest!.ActiveSelf);
        Assert.Equal(["UnlockRainbow", "Stop"], _hub);
        Assert.Same(Scene.KeyFlyStop.Transform, key.Transform.Parent);

        // Special balls may already be on the field, so the reward is checked as a difference of
        // one.
        var before = SpecialBallsOnField;
        Panel.GetFreeBall();
        _game.Host.StepFrames(2);
        Assert.False(PanelVisible);
        Assert.Empty(Scene.SpecialItems);
        Assert.True(key.IsDestroyed);
        Assert.Equal(["UnlockRainbow", "Stop", "Resume", "GetSpecialBall", "GiveSpecialBall"], _hub);
        Assert.Equal(before + 1, SpecialBallsOnField);
    }

    [Fact]
    public void TwoKeysDuringOneOpenPanelGiveTwoPanelsAndTwoRewards()
    {
        EarnKeyAndWaitForPanel(true, false);
        // Balls already falling break another key cube while the panel is up.
        ActionManager.OnKeyEarned!(false, true);
        Assert.Equal(1, Scene.WaitingKeyCount);
        Panel.GetFreeBall();
        Assert.False(PanelVisible);

        // The waiting key takes the full delay again, counted from the closing of the first panel.
        _game.Host.AdvanceGameSeconds(SpecialItemChestKeyManager.OpenDelay + 0.05f);
        Assert.True(PanelVisible);
        Assert.True(Panel.FireBallChest!.ActiveSelf);
        Panel.GetFreeFireBall();

        Assert.Equal(["UnlockRainbow", "Stop", "Resume", "GetSpecialBall", "GiveSpecialBall", "UnlockFire", "Stop", "Resume", "GetFireBall", "GiveFireBall"], _hub);
        Assert.False(PanelVisible);
    }

    public static TheoryData<string, bool, RewardedAdResult, int, string?> TripleCases => new()
    {
        // case, ad ready, result, balls granted, toast
        { "completed ad", true, RewardedAdResult.Succeeded, 3, null },
        { "no ad ready", false, RewardedAdResult.Failed, 0, ChestOpenPanelController.AdNotReadyMessage },
        { "ad skipped", true, RewardedAdResult.Skipped, 0, ChestOpenPanelController.AdNotCompletedMessage },
        { "ad failed", true, RewardedAdResult.Failed, 0, ChestOpenPanelController.AdNotCompletedMessage },
    };

    [Theory]
    [MemberData(nameof(TripleCases))]
    public void TripleBallsNeedACompletedRewardedAdAndOtherwiseThePanelStaysOpen(string name, bool ready, RewardedAdResult result, int balls, string? toast)
    {
        var interactableDuringAd = true;
        // Plays the ad system at once: it reports readiness, notes whether the button can be
        // pressed at that moment, and then gives the result. That moment is the only one at which
        // the lock on the button can be seen.
        ActionManager.ShowRewardedAd = (onReady, onDone, ticket) =>
        {
            Assert.False(ticket);
            onReady(ready);
            interactableDuringAd = Panel.ThreeSpecialBallButton!.Interactable;
            if (ready)
            {
                onDone(result, EventSourceType.Advertisement);
            }
        };
        EarnKeyAndWaitForPanel(true, false);

        Panel.GetFreeThreeBall();

        // Every granted ball records one Get and one Give event, so three balls make six entries.
        Assert.Equal(balls * 2, _hub.FindAll(e => e.EndsWith("SpecialBall", StringComparison.Ordinal)).Count);
        if (balls > 0)
        {
            // The pairs must alternate: each ball is given before the next one is asked for.
            Assert.Equal(["GetSpecialBall", "GiveSpecialBall", "GetSpecialBall", "GiveSpecialBall", "GetSpecialBall", "GiveSpecialBall"], _hub[^6..]);
        }

        Assert.Equal(balls == 0, PanelVisible);
        // The button is locked only while an ad runs; with no ad ready it stays usable, and the
        // next line expects it usable again in every case.
        Assert.Equal(!ready, interactableDuringAd);
        Assert.True(Panel.ThreeSpecialBallButton!.Interactable, name);
        Assert.Equal(toast == null ? [] : [toast], _toasts);
    }

    [Fact]
    public void ACoinKeyOpensTheCoinChestWithAmountsOfTheHeadCubeAndPaysWhatTheHeadCubeSaysAtTheClick()
    {
        var paid = new List<int>();
        ActionManager.AcceptFreeThreeCoin += paid.Add;
        var head = ActionManager.GetUpperDownCube!();
        EarnKeyAndWaitForPanel(false, false);
        Assert.True(Panel.CoinChest!.ActiveSelf);
        Assert.DoesNotContain("UnlockFire", _hub);
        // A coin key still unlocks the rainbow reward, though the chest it opens holds coins.
        Assert.Contains("UnlockRainbow", _hub);
        Assert.Equal((2 * head.StartLevel).ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.MoneyText!.Text);
        Assert.Equal((6 * head.StartLevel).ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.ThreeXMoneyText!.Text);

        // The level changes after the amounts were put on the panel, so shown and paid differ. A
        // head cube of 5 would show 30 for the triple reward and pay 6 * 15 = 90.
        head.StartLevel += 10;
        Panel.GetFreeThreeXCoin();
        Assert.Equal([6 * head.StartLevel], paid);
        Assert.False(PanelVisible);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void TheRewardRisesOutOfTheOpenedChestAtAnyFrameRateEvenWhenTheCoverJumpsTheBand(int framesPerSecond)
    {
        // At 10 frames a second the cover turns so far in one frame that it can pass the reward
        // angle without a frame inside it.
        _game.Host.FrameDelta = 1f / framesPerSecond;
        EarnKeyAndWaitForPanel(true, false);
        var chest = Panel.BallChest!.GetComponentInChildren<BallChestAnimControlelr>()!;
        // Checked right after opening, so that the reward seen later must have been raised by the
        // animation.
        Assert.False(chest.reward!.ActiveSelf);

        _game.Host.AdvanceGameSeconds(2.5f);

        Assert.True(chest.isRewrdRaised);
        Assert.True(chest.reward.ActiveSelf);
    }

    /// <summary>
    /// A crossing needs the earlier angle below the band and the new one at or beyond it; 64.9
    /// still counts as below. NaN stands for no earlier frame, and since comparisons with it are
    /// false, no crossing is reported.
    /// </summary>
    [Theory]
    [InlineData("inside the band", 64f, 66f, true)]
    [InlineData("jumped over it in one frame", 60f, 70f, true)]
    [InlineData("still below it", 50f, 64.9f, false)]
    [InlineData("past it on both frames", 68f, 80f, false)]
    [InlineData("first frame, past it", float.NaN, 70f, false)]
    public void TheRewardBandIsACrossingNotAWindow(string name, float previous, float angle, bool crossed) =>
        Assert.True(crossed == CoverRewardAnimation.CrossedRewardBand(previous, angle), name);
}
