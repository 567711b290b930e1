/*
 * Exercises the cross-promotion card from its remote settings to the opened store page:
 * activation, download, choice of games, display, closing and tapping. Each test writes remote
 * values and stored preferences first and then calls Build, which creates the card and steps the
 * frame in which it starts up. Some tests go on to feed the controller a download result or a list
 * by hand, while others wait through StepUntil for the real request to the test backend. The
 * remote variables are static, so they are cleared before and after each case.
 */
using System.Globalization;
using Mergefall.Game.Remote;
using Mergefall.Game.Scenes;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Sdk.Fakes;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Game.Tests.Remote;

public sealed class CrossPromoControllerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly LogLines _log = new();
    private readonly List<string> _opened = [];
    private readonly MemoryAnalyticsSink _analytics;

    public CrossPromoControllerTests()
    {
        VexRemoteConfig.Instance.variables.Clear();
        _analytics = OnlineServices.Connect(_game.World)!;
        // Addresses are recorded instead of opened, and true tells the game that the opening
        // worked.
        _game.World.GetSystem<ApplicationState>().UrlHandler = url =>
        {
            _opened.Add(url);
            return true;
        };
        // Points the list download at the test backend; the other remote keys stay unset unless a
        // test sets them.
        Remote(RemoteManager.CP_JSON_URL, new Uri(OnlineServices.Address, "CrossPromo/CrossPromos.json").AbsoluteUri);
    }

    public void Dispose()
    {
        VexRemoteConfig.Instance.variables.Clear();
        _log.Dispose();
        _game.Dispose();
    }

    private static void Remote(string key, string value) => VexRemoteConfig.Instance.variables[key] = value;

    /// <summary>
    /// Settings that the controller reads at start-up must be in place before this call; fields
    /// such as changeShowCount can be set on the returned controller afterwards.
    /// </summary>
    private CrossPromoController Build()
    {
        _game.World.BeginBuild();
        var controller = CrossPromoCard.Build(_game.World);
        _game.World.EndBuild();
        _game.Host.StepFrame();
        return controller;
    }

    private static GameInfo Game(string name, string link = "") => new() { gameName = name, playStoreLink = link };

    /// <summary>
    /// Calls SetCard the given number of times and notes the game after each call, with "-" when
    /// there is none.
    /// </summary>
    private static List<string> Cards(CrossPromoController c, int count)
    {
        var shown = new List<string>();
        for (var i = 0; i < count; i++)
        {
            c.SetCard();
            shown.Add(c.displayingGameInfo?.gameName ?? "-");
        }

        return shown;
    }

    /// <summary>
    /// Pretends that the game was first opened this many minutes ago, so activation counts from
    /// then; 0 means just now.
    /// </summary>
    private void StoreFirstOpen(double minutesAgo) =>
        PrefManager.StoreFirstOpenDate(DateTime.UtcNow.ToLocalTime().AddMinutes(-minutesAgo), null);

    private void StepUntil(Func<bool> done) => OnlineServices.StepUntil(_game.Host, done);

    /// <summary>
    /// The display starts at index 1 modulo the list length, so three games begin with B while a
    /// single game wraps back to A. With a count of 2 the game changes after two shows; with 0 it
    /// does not change.
    /// </summary>
    public static TheoryData<string, int, int, string> Rotations => new()
    {
        { "each game twice, starting with the second", 2, 3, "B B C C A A B" },
        { "a negative count acts as its size", -2, 3, "B B C C A A B" },
        { "0 keeps the first game for good", 0, 3, "B B B B B B B" },
        { "one show each", 1, 3, "B C A B C A B" },
        { "a list of one shows its only game", 2, 1, "A A A A A A A" },
        { "an empty list shows no card", 2, 0, "- - - - - - -" },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Setting_the_card_rotates_the_games_by_the_show_count(string caseName, int changeShowCount, int games, string expected)
    {
        _ = caseName;
        StoreFirstOpen(0);
        var c = Build();
        c.changeShowCount = changeShowCount;
        // Filling the list by hand leaves the download out, so the rotation alone is tested.
        c.crossPromosToDisplay.AddRange(new[] { Game("A"), Game("B"), Game("C") }.Take(games));
        Assert.Equal(expected, string.Join(' ', Cards(c, 7)));
    }

    /// <summary>
    /// The funnel holds indexes into the downloaded list, and one bad index empties the whole
    /// selection: "0,1" on a single game selects nothing, although 0 is valid. Only a body that
    /// can't be read counts as a failed download.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Lists => new()
    {
        { "funnel picks in its order, repeats allowed", "{\"games\":[{\"gameName\":\"A\"},{\"gameName\":\"B\"},{\"gameName\":\"C\"}]}", "2,0,2", "C A C", false },
        { "missing keys leave fields empty, others ignored", "{\"games\":[{\"x\":1},{\"gameName\":\"B\",\"extra\":\"y\"}]}", "1,0", "B ", false },
        { "a funnel index beyond the list selects nothing", "{\"games\":[{\"gameName\":\"A\"}]}", "0,1", "", false },
        { "an empty list selects nothing", "{\"games\":[]}", "0,1", "", false },
        { "a garbled body is a failed download", "{\"games\":[{\"gameName\":", "0", "", true },
        { "a body that is not a list object is a failed download", "[1,2]", "0", "", true },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_downloaded_list_is_read_through_the_funnel(string caseName, string body, string funnel, string expected, bool failed)
    {
        _ = caseName;
        Remote(RemoteManager.CP_GAME_FUNNEL, funnel);
        StoreFirstOpen(0);
        var c = Build();
        // The result goes straight to the handler, so no request or waiting is involved.
        c.OnListDownloaded(new WebResult { Kind = WebResultKind.Success, StatusCode = 200, Text = body });
        Assert.Equal(expected, string.Join(' ', c.crossPromosToDisplay.Select(g => g.gameName)));
        // Reading the list also picks the first card, again at index 1 modulo the length: C A C
        // shows A, and "B " shows the game without a name.
        Assert.Equal(expected.Length == 0 ? null : c.crossPromosToDisplay[1 % c.crossPromosToDisplay.Count], c.displayingGameInfo);
        Assert.Equal(failed, _log.Contains(CrossPromoController.ConnectionError));
    }

    [Fact]
    public void A_failed_download_is_logged_and_shows_no_card()
    {
        StoreFirstOpen(0);
        var c = Build();
        // The body is a readable list on purpose: the failed result kind alone must keep it from
        // being used.
        c.OnListDownloaded(new WebResult { Kind = WebResultKind.ProtocolError, StatusCode = 500, Text = "{\"games\":[{}]}" });
        Assert.Contains(CrossPromoController.ConnectionError, _log);
        Assert.Empty(c.crossPromosToDisplay);
        Assert.Null(c.displayingGameInfo);
    }

    [Fact]
    public void With_activation_time_0_a_new_install_activates_shows_the_clip_and_a_close_counts_once()
    {
        // Remote values are strings even for numbers. No first-open date is stored here, which is
        // what makes this a new install.
        Remote(RemoteManager.CP_ACTIVATION_TIME, "0");
        Remote(RemoteManager.CP_COOLDOWN, "1");
        Remote(RemoteManager.CP_DISPLAY_TIME, "3");
        var c = Build();
        StepUntil(() => c.IsCardIn);
        Assert.True(PrefManager.HasFirstOpenDate());
        Assert.True(PrefManager.IsCPActivated());

        // The backend's list: the funnel 0,1 starts with its second game.
        Assert.Equal("Orbit Hop", c.gameNameHeader!.Text);
        // The clip and the icon load on their own after the card has slid in, so both are awaited
        // before frames are compared.
        StepUntil(() => c.videoPlayer!.IsPrepared && c.gameIcon!.IsLoaded);
        Assert.True(c.videoPlayer!.FrameCount > 1);
        var first = c.videoPlayer.Frame;
        _game.Host.AdvanceGameSeconds(0.25f);
        // A changed frame number after a quarter second shows that the clip is playing, not merely
        // loaded.
        Assert.NotEqual(first, c.videoPlayer.Frame);
        Assert.Equal(CrossPromoController.CardShownX, c.cardGO!.AnchoredPosition.X);
        Assert.True(c.closeButton!.Interactable);

        c.OnCloseClicked();
        // The button locks at once, before the card has slid out, so an impatient second click
        // can't count as another close.
        Assert.False(c.closeButton.Interactable);
        Assert.Equal(1, PrefManager.GetCPCancelCount());
        Assert.Contains(_analytics.Events, e => e.Name == "cross_promo_closed_Orbit Hop");
        _game.Host.AdvanceGameSeconds(0.5f);
        Assert.Equal(CrossPromoController.CardHiddenX, c.cardGO.AnchoredPosition.X);
        Assert.Equal(2, c.showCounter);

        // The display time ends while the card is already away: the count does not move again.
        _game.Host.AdvanceGameSeconds(3f);
        Assert.Equal(2, c.showCounter);
    }

    /// <summary>
    /// The time left is the activation minutes minus those since the first open: 1440 - 10 leaves
    /// 1430, while 20 - 30 is already overdue. A stored activation overrides this, so the first
    /// case downloads although no time has passed.
    /// </summary>
    public static TheoryData<string, bool, double, int, bool> LaterRuns => new()
    {
        { "activated before: the list comes at once", true, 0, 1440, true },
        { "not yet activated, minutes left: nothing yet", false, 10, 1440, false },
        { "not yet activated, the time has passed meanwhile", false, 30, 20, true },
    };

    [Theory]
    [MemberData(nameof(LaterRuns))]
    public void A_later_run_activates_when_stored_else_resumes_with_the_minutes_left(string caseName, bool activated, double minutesAgo, int activation, bool downloads)
    {
        _ = caseName;
        Remote(RemoteManager.CP_ACTIVATION_TIME, activation.ToString(CultureInfo.InvariantCulture));
        StoreFirstOpen(minutesAgo);
        if (activated)
        {
            PrefManager.CPActivated();
        }

        var c = Build();
        if (downloads)
        {
            // Two games are what the backend's list yields through the funnel, so this count marks
            // a finished download.
            StepUntil(() => c.crossPromosToDisplay.Count == 2);
            Assert.True(PrefManager.IsCPActivated());
        }
        else
        {
            // Real time is given to the controller so that a premature activation would have a
            // chance to show.
            _game.Host.AdvanceRealSeconds(2f);
            Assert.False(PrefManager.IsCPActivated());
            Assert.Empty(c.crossPromosToDisplay);
        }
    }

    [Fact]
    public void Switched_off_remotely_the_activation_is_stored_but_nothing_is_downloaded()
    {
        Remote(RemoteManager.CP_ACTIVATION_TIME, "0");
        Remote(RemoteManager.CP_IS_ACTIVE, "false");
        var c = Build();
        StepUntil(PrefManager.IsCPActivated);
        _game.Host.AdvanceRealSeconds(1f);
        // An empty list could also mean that the answer is still on its way; no request in flight
        // rules that out.
        Assert.Equal(0, _game.World.GetSystem<WebRequests>().InFlight);
        Assert.Empty(c.crossPromosToDisplay);
    }

    /// <summary>
    /// The tenth close is the threshold: nine still give a gap of 50, ten double it to 100.
    /// </summary>
    [Theory]
    [InlineData(9, 50)]
    [InlineData(10, 100)]
    public void The_gap_between_cards_lengthens_after_enough_closes(int closes, int cooldown)
    {
        StoreFirstOpen(0);
        for (var i = 0; i < closes; i++)
        {
            // The closes are stored before Build because the controller works out its cooldown
            // from them at start-up.
            PrefManager.CPCanceled();
        }

        Assert.Equal(cooldown, Build().cooldown);
    }

    [Fact]
    public void A_tap_opens_only_http_addresses_and_counts_the_click_when_online()
    {
        StoreFirstOpen(30);
        var c = Build();
        // With no card on display, a tap must do nothing.
        c.OnCrossPromoClicked();
        Assert.Empty(_opened);

        c.crossPromosToDisplay.AddRange([Game("Safe", "https://games.example/store/safe"), Game("Bad", "file:///etc/passwd")]);
        // With one show per game, the first SetCard lands on index 1, the file address, and the
        // next wraps round to the http one.
        c.changeShowCount = 1;
        c.SetCard();
        Assert.Equal("Bad", c.displayingGameInfo!.gameName);
        c.OnCrossPromoClicked();
        Assert.Empty(_opened);
        // The refused address is written to the log, so a bad entry in the list can be traced.
        Assert.Contains(_log, l => l.Contains("file:///etc/passwd", StringComparison.Ordinal));

        c.SetCard();
        c.OnCrossPromoClicked();
        Assert.Equal(["https://games.example/store/safe"], _opened);
        // The address opens within the click, but the event follows only after the online check,
        // so it has to be awaited.
        StepUntil(() => _analytics.Events.Exists(e => e.Name.StartsWith("cross_promo_clicked_Game:Safe", StringComparison.Ordinal)));
        var clicked = _analytics.Events.First(e => e.Name.StartsWith("cross_promo_clicked_Game:Safe", StringComparison.Ordinal)).Name;
        // The index is the game's place in the list, 0 for "Safe". The minutes count from the
        // first open 30 minutes ago, with one minute of slack for rounding and slow runs.
        Assert.Matches(@"^cross_promo_clicked_Game:Safe_JsonIndex:0_Mins:(29|30|31)$", clicked);
    }
}
