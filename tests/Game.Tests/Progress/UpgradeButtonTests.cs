using System.Numerics;
using Mergefall.Game.Ads;
using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Platform.Sdk.Fakes;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Tests.Progress;

/// <summary>The upgrade row in the real game scene, clicked through the pointer.</summary>
public sealed class UpgradeButtonTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _toasts = [];
    private readonly MemoryAnalyticsSink _analytics;
    /// <summary>
    /// Set only once a tap has reached the handler from OfferAds; a test must tap first and invoke
    /// this afterwards.
    /// </summary>
    private Action<RewardedAdResult, EventSourceType>? _adCompletion;

    public UpgradeButtonTests()
    {
        _game.EnterGameScene(frames: 1);
        _analytics = _game.Analytics!;
        _game.Host.AdvanceGameSeconds(0.3f);
    }

    public void Dispose() => _game.Dispose();

    private UpgradeSystemController Row => _game.World.FindFirst<UpgradeSystemController>(includeInactive: true)!;

    /// <summary>
    /// Single makes a missing or doubled button for the type fail here, before a test can check the
    /// wrong one.
    /// </summary>
    private UpgradeButton Button(UpgradeType type) => Row.buttons.Single(b => b.upgradeButtonData.upgradeType == type);

    // A returning player: the first-run tutorial would lock the buttons these cases press.
    private void Start()
    {
        GameDataController.Instance!.gameData.isTutorialPlayed = true;
        _game.World.FindFirst<PlayButton>()!.ButtonClick();
        ActionManager.ShowToastMessage += _toasts.Add;
        _game.Host.StepFrames(2);
    }

    // A press and a release on the button, as a player's tap.
    private void Tap(UpgradeButton button)
    {
        // The centre is read from the current layout at each tap, so the press follows the button
        // after a resize.
        var at = button.buttonSprite!.GetComponent<RectTransform>()!.ScreenRect.Center;
        _game.World.Input.FeedPointer(at, true);
        // The press needs a frame of its own: feeding the release at once would leave no frame in
        // which the pointer is down.
        _game.Host.StepFrame();
        _game.World.Input.FeedPointer(at, false);
        _game.Host.StepFrames(2);
    }

    /// <summary>
    /// Plain assignment replaces whatever handler was there, so this one alone answers. It reports
    /// readiness at once but holds back the result, which leaves the test a gap between tap and
    /// completion.
    /// </summary>
    private void OfferAds(bool ready = true) => ActionManager.ShowRewardedAd = (onReady, onComplete, ticket) =>
    {
        Assert.False(ticket);
        onReady(ready);
        _adCompletion = onComplete;
    };

    /// <summary>
    /// Puts pooled bricks straight into the slots, bypassing the buttons, so neither money nor
    /// upgrade level is involved. The loop ends when FindEmptySlot returns null, which relies on
    /// SetBrick making the slot count as taken. Returns how many were added, 0 for a grid already
    /// full.
    /// </summary>
    private int FillGrid()
    {
        var grid = DragDropController.Instance!;
        var added = 0;
        while (grid.FindEmptySlot() is { } slot)
        {
            var brick = ActionManager.GetItemFromPool!(grid.BrickType, Vector3.Zero, null)!.GetComponent<Brick>()!;
            brick.FloorBorder = grid.FloorBorder;
            slot.SetBrick(brick);
            added++;
        }

        return added;
    }

    private static int Bricks() => DragDropController.Instance!.Slots.Count(s => s.CurrentBrick != null);

    /// <summary>
    /// Checks the marks in the order max, ad, price and names the first active one, so a second
    /// mark shown beside it goes unnoticed; a test that cares has to look at the others itself.
    /// </summary>
    private static string State(UpgradeButton b) =>
        b.maxText!.SceneObject.ActiveSelf ? "max" : b.adIcon!.ActiveSelf ? "ad" : b.priceTransform!.ActiveSelf ? "normal" : "none";

    [Fact]
    public void TheRowAppearsWhenTheLevelStartsAndEveryButtonHidesWhenItEnds()
    {
        Assert.False(Row.buttonsParent!.ActiveSelf);
        Start();
        Assert.True(Row.buttonsParent!.ActiveInHierarchy);
        Assert.Equal(["Ball", "Brick", "Level"], Row.buttons.Select(b => b.upgradeNameText!.Text));

        GameManager.Instance.GameWin!();
        Assert.All(Row.buttons, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void APaidTapRaisesTheLevelTakesThePricePlacesTheBrickAndSendsTheEvent()
    {
        Start();
        using var log = new LogLines();
        var brick = Button(UpgradeType.BuyBrick);
        var money = PrefManager.GetMoney();
        // Price, money and brick count are read before the tap, because buying raises the level
        // and GetPrice then returns the next price.
        var price = brick.GetPrice();
        var bricks = Bricks();

        Tap(brick);

        Assert.Equal(1, brick.GetLevel());
        Assert.Equal(money - price, PrefManager.GetMoney());
        Assert.Equal(bricks + 1, Bricks());
        // The label runs one ahead of the stored level: level 1 after the first purchase reads
        // "2".
        Assert.Equal("2", brick.levelText!.Text);
        Assert.Equal(" " + CalcUtils.FormatNumber(brick.GetPrice()), brick.priceText!.Text);
        Assert.Contains(_analytics.Events, e => e.Name == "buy_brick_1");
        Assert.Equal("normal", State(brick));
    }

    [Fact]
    public void ShortMoneyShowsTheAdMarkAndWithoutAnAdServiceATapChangesNothing()
    {
        Start();
        // Five coins are less than the ball's price, which is what turns the price mark into the
        // ad mark.
        PrefManager.SetMoney(5);
        var ball = Button(UpgradeType.BuyBall);
        Assert.Equal("ad", State(ball));
        Assert.False(ball.coinTransform!.ActiveSelf);

        Tap(ball);

        // The ball upgrade starts at level 1, unlike the brick upgrade, which starts at 0.
        Assert.Equal(1, ball.GetLevel());
        Assert.Equal(5, PrefManager.GetMoney());
        Assert.Empty(_toasts);

        PrefManager.SetMoney(10_000);
        Assert.Equal("normal", State(ball));
    }

    [Theory]
    [InlineData(RewardedAdResult.Succeeded, 2, 0)]
    [InlineData(RewardedAdResult.Skipped, 1, 1)]
    [InlineData(RewardedAdResult.Failed, 1, 1)]
    public void AnAdvertisementPaysOnlyWhenCompleted(RewardedAdResult result, int level, int toasts)
    {
        Start();
        // With no money at all, a raised level can only have been paid for by the advertisement,
        // and the balance must still be 0 afterwards.
        PrefManager.SetMoney(0);
        OfferAds();
        var ball = Button(UpgradeType.BuyBall);

        Tap(ball);
        // The button is locked while the result is outstanding, so a second tap can't request
        // another advertisement; each of the three results unlocks it again.
        Assert.False(ball.button!.Interactable);
        _adCompletion!(result, EventSourceType.Advertisement);

        Assert.Equal(level, ball.GetLevel());
        Assert.Equal(0, PrefManager.GetMoney());
        Assert.Equal(toasts, _toasts.Count(t => t == "Ad is not completed!"));
        Assert.True(ball.button.Interactable);
    }

    [Fact]
    public void TheFullGridIsAskedAtTheTapAndAgainWhenTheAdvertisementCompletes()
    {
        Start();
        var brick = Button(UpgradeType.BuyBrick);

        // An advertisement started while a slot was free ends after the grid filled: nothing is granted.
        PrefManager.SetMoney(0);
        OfferAds();
        Tap(brick);
        // The grid fills between the tap and the completion, so the check made at the tap no
        // longer holds when the reward arrives.
        FillGrid();
        var bricks = Bricks();
        _adCompletion!(RewardedAdResult.Succeeded, EventSourceType.Advertisement);
        Assert.Equal(0, brick.GetLevel());
        Assert.Equal(bricks, Bricks());
        Assert.Equal("max", State(brick));
        Assert.False(brick.levelText!.SceneObject.ActiveSelf);
        // State stops at the first active mark, so price and ad icon are checked separately here.
        Assert.False(brick.priceTransform!.ActiveSelf || brick.adIcon!.ActiveSelf, "MAX shows beside a price");
        Assert.False(brick.button!.Interactable);

        // With money, a click on the full grid (the handler itself: the button takes no taps now) pays nothing.
        PrefManager.SetMoney(1_000);
        brick.OnButtonClick();
        Assert.Equal(0, brick.GetLevel());
        Assert.Equal(1_000, PrefManager.GetMoney());

        // The other upgrades are never at a maximum.
        Assert.Equal("normal", State(Button(UpgradeType.BuyBall)));

        // A freed slot brings the price back at the next money change.
        DragDropController.Instance!.Slots.First(s => s.CurrentBrick != null).GetAndRemoveBrick()!.SceneObject.SetActive(false);
        // Freeing the slot is not enough on its own to redraw the button; setting the money is
        // what makes it look at the grid again.
        PrefManager.SetMoney(2_000);
        Assert.Equal("normal", State(brick));
        Assert.True(brick.levelText!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1920, 1080)]
    public void TheButtonsStayInTheWindowSideBySideBelowTheFloor(int width, int height)
    {
        Start();
        _game.World.Screen.Set(width, height);
        _game.Host.StepFrames(2);
        var rects = Row.buttons.Select(b => b.buttonSprite!.GetComponent<RectTransform>()!.ScreenRect).ToArray();
        var camera = _game.World.FindFirst<Mergefall.Platform.Rendering.Camera>()!;
        // The floor is a world position, so the camera projects it to screen pixels before it is
        // compared with the button rectangles. Screen Y grows downwards, hence "below the floor"
        // means a larger Y.
        var floor = camera.WorldToScreenPoint(_game.World.FindFirst<LevelController>()!.FloorBorder!.Transform.Position).Y;

        Assert.All(rects, r => Assert.True(r.X >= 0f && r.Y > floor && r.XMax <= width && r.YMax <= height, $"{r} leaves the {width} x {height} window or covers the floor at {floor}"));
        for (var i = 1; i < rects.Length; i++)
        {
            // Relies on Row.buttons being ordered from left to right; touching edges are allowed.
            Assert.True(rects[i].X >= rects[i - 1].XMax, $"buttons {i - 1} and {i} overlap");
        }
    }
}
