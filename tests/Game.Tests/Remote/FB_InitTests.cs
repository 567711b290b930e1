/*
 * Pins how FB_Init turns one call into an event for each of four analytics SDKs, down to parameter
 * order and value kind. The fakes write to one shared sink, so the recorded list shows both the
 * sending order and the differences between services. FB_Init is reached through a static
 * instance, which is why it is reset before and after each test. One test swaps in recorders over
 * a sink that stores nothing, to measure the memory taken by sending itself.
 */
using Mergefall.Game.Remote;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;

namespace Mergefall.Game.Tests.Remote;

/// <summary>The analytics fan-out: one call, four SDKs, names, order and kinds as each service expects them.</summary>
public sealed class FB_InitTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly MemoryAnalyticsSink _sent;

    public FB_InitTests()
    {
        FB_Init.Reset();
        _sent = _game.World.GetSystem<SdkServices>().UseFakes();
    }

    public void Dispose()
    {
        FB_Init.Reset();
        _game.Dispose();
    }

    /// <summary>
    /// Flattens an event to one line that includes each value's kind, so a level sent as text can't
    /// pass for one sent as a number.
    /// </summary>
    private static string Show(RecordedAnalyticsEvent e) =>
        e.Sdk + " " + e.Name + ": " + string.Join(", ", e.Parameters.Select(p => p.Name + "=" + p.Kind + ":" + (p.Kind switch
        {
            AnalyticsValueKind.Integer => p.Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => p.Text,
        })));

    [Fact]
    public void Inter_callback_at_level_7_reaches_each_sdk_as_it_expects()
    {
        // Without a map, the level still arrives twice at two services: app analytics gets a
        // number and then a text, attribution gets two texts. The other two receive a single
        // number.
        FB_Init.Instance.CustomEvent("inter_callback", 7, null);

        Assert.Equal(
        [
            "social inter_callback: level=Integer:7",
            "app_analytics inter_callback: level=Integer:7, level=Text:7",
            "attribution inter_callback: level=Text:7, level=Text:7",
            "game_analytics inter_callback: level=Integer:7",
        ], _sent.Events.Select(Show));
    }

    [Fact]
    public void A_map_that_already_holds_level_has_it_replaced_and_keeps_its_other_entries_in_order()
    {
        var map = new Dictionary<string, object> { ["level"] = 99, ["source"] = "shop" };

        // The map's own level of 99 is overwritten in its place, ahead of source. When the map has
        // no level, the entry is appended after the others, as the next test shows.
        FB_Init.Instance.CustomEvent("buy_ball", 3, map);

        Assert.Equal("app_analytics buy_ball: level=Integer:3, level=Text:3, source=Text:shop", Show(_sent.Of(AnalyticsSdkNames.AppAnalytics)[0]));
        Assert.Equal("attribution buy_ball: level=Text:3, level=Text:3, source=Text:shop", Show(_sent.Of(AnalyticsSdkNames.Attribution)[0]));
    }

    [Fact]
    public void Events_sent_one_after_another_each_carry_only_their_own_level_and_entries()
    {
        // The first event brings an extra entry and the later ones don't, so anything left over
        // from it would appear as a stray source in their lines.
        FB_Init.Instance.CustomEvent("buy_ball", 3, new Dictionary<string, object> { ["source"] = "shop" });
        FB_Init.Instance.CustomEvent("cube_broke_2", 4, null);
        FB_Init.Instance.CustomEvent("cube_broke_2", 5, null);

        Assert.Equal(
        [
            "attribution buy_ball: level=Text:3, source=Text:shop, level=Text:3",
            "attribution cube_broke_2: level=Text:4, level=Text:4",
            "attribution cube_broke_2: level=Text:5, level=Text:5",
        ], _sent.Of(AnalyticsSdkNames.Attribution).Select(Show));
        Assert.Equal(
        [
            "social buy_ball: source=Text:shop, level=Integer:3",
            "social cube_broke_2: level=Integer:4",
            "social cube_broke_2: level=Integer:5",
        ], _sent.Of(AnalyticsSdkNames.Social).Select(Show));
    }

    /// <summary>A sink that keeps nothing, so what is left is the sending's own garbage.</summary>
    private sealed class DroppingSink : IAnalyticsSink
    {
        public int Count { get; private set; }

        /// <summary>
        /// Drops the parameters and only counts, so recording adds no memory of its own to the
        /// measurement.
        /// </summary>
        public void Record(string sdk, string name, IReadOnlyList<AnalyticsParameter> parameters) => Count++;
    }

    [Fact]
    public void A_break_event_at_an_unchanged_level_allocates_nothing_once_warm()
    {
        var sdks = _game.World.GetSystem<SdkServices>();
        var sink = new DroppingSink();
        sdks.Social = new SocialRecorder(sink);
        sdks.AppAnalytics = new AppAnalyticsRecorder(sink);
        sdks.Attribution = new AttributionRecorder(sink);
        sdks.GameAnalytics = new GameAnalyticsRecorder(sink, sdks.TrackingAuthorization);
        var sender = FB_Init.Instance;
        // The first send may build caches and strings, so it happens before the measurement
        // starts. The level then stays at 12, since a new level may need new text.
        sender.CustomEvent("cube_broke_2", 12, null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            sender.CustomEvent("cube_broke_2", 12, null);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up and ten measured sends to four SDKs make 44, which proves that the loop
        // really sent something.
        Assert.Equal(44, sink.Count);
    }

    [Fact]
    public void Nothing_is_sent_while_the_social_sdk_is_not_initialised()
    {
        var sdks = _game.World.GetSystem<SdkServices>();
        ((SocialRecorder)sdks.Social).CanInitialize = false;

        // Social going uninitialised holds back all four services, for custom events and
        // transactions alike.
        FB_Init.Instance.CustomEvent("cube_broke_3", 1, null);
        FB_Init.Instance.TransactionEvent(0, 10, 1, "shop");

        Assert.Empty(_sent.Events);
    }

    /// <summary>
    /// Zero counts as earned; only a negative change is named as spent.
    /// </summary>
    [Theory]
    [InlineData(0, "cash_earned")]
    [InlineData(5, "cash_earned")]
    [InlineData(-5, "cash_spent")]
    public void A_transaction_is_named_by_the_sign_of_its_change(int change, string name)
    {
        FB_Init.Instance.TransactionEvent(change, 10, 2, "shop");

        Assert.All(_sent.Events, e => Assert.Equal(name, e.Name));
        // Assert.All also passes on an empty list, so the count of four, one event per SDK, makes
        // sure that something was sent.
        Assert.Equal(4, _sent.Events.Count);
    }
}
