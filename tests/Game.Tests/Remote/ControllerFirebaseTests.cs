/*
 * Checks what ControllerFirebase passes on: paid ad impressions to the analytics SDKs, and push
 * activity to the log. The constructor installs the fake SDKs before it adds the controller and
 * steps a frame, so the controller's subscriptions land on the fakes. Tests then call the
 * controller or deliver through the fake push service, and read the shared sink or the captured
 * log.
 */
using Mergefall.Game.Remote;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Sdk.Fakes;

namespace Mergefall.Game.Tests.Remote;

public sealed class ControllerFirebaseTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly MemoryAnalyticsSink _sent;
    private readonly ControllerFirebase _controller;

    public ControllerFirebaseTests()
    {
        _sent = _game.World.GetSystem<SdkServices>().UseFakes();
        _controller = new SceneObject("ControllerFirebase").AddComponent<ControllerFirebase>();
        _game.Host.StepFrame();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_paid_impression_goes_to_attribution_and_twice_to_app_analytics_with_its_parameters_in_order()
    {
        _controller.OnAdRevenuePaid("Rewarded", new AdImpressionInfo("NetA", "unit-7", "shop", 0.0125));

        // The sink records in sending order, so this fixes the order across SDKs as well as the
        // names.
        Assert.Equal(["attribution_ad_revenue applovin_max_sdk", "app_analytics ad_impression", "app_analytics custom_ad_impression"],
            _sent.Events.Select(e => e.Sdk + " " + e.Name));
        Assert.Equal(["revenue", "currency", "ad_network", "ad_unit", "placement", "ad_format"], _sent.Events[0].Parameters.Select(p => p.Name));
        // The first two parameters, revenue and currency, are skipped; the four after them are
        // compared as text.
        Assert.Equal(["NetA", "unit-7", "shop", "Rewarded"], _sent.Events[0].Parameters.Skip(2).Select(p => p.Text));
        var list = _sent.Events[1].Parameters;
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], list.Select(p => p.Name));
        // The revenue must travel as a number, not as text, hence the check on the kind beside the
        // value.
        Assert.Equal((AnalyticsValueKind.Double, 0.0125), (list[4].Kind, list[4].Double));
        Assert.Equal(list, _sent.Events[2].Parameters);
    }

    [Fact]
    public void Push_activity_is_logged_without_the_token_and_the_subscriptions_end_with_the_object()
    {
        var push = (FakePushMessaging)_game.World.GetSystem<SdkServices>().Push;
        using var log = new LogLines();

        push.DeliverToken("secret-token-123");
        push.DeliverMessage(new PushMessage("sender-9", new Dictionary<string, string>()));
        SceneObject.Destroy(_controller.SceneObject);
        // Destruction gets a frame to take effect before the next message is delivered.
        _game.Host.StepFrame();
        push.DeliverMessage(new PushMessage("after", new Dictionary<string, string>()));

        // Searches the lines of all levels, so the token can't slip through in a warning or an
        // error either.
        Assert.DoesNotContain(log, l => l.Contains("secret-token-123", StringComparison.Ordinal));
        // The list must match exactly: had the subscription outlived the object, the message from
        // "after" would add a third line.
        Assert.Equal(["Received a push registration token.", "Received a new message from: sender-9"],
            log.At(LogLevel.Debug).Where(l => l.StartsWith("Received", StringComparison.Ordinal)));
    }
}
