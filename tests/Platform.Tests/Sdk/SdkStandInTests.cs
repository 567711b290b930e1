/*
 * Checks the remote config client against an embedded backend, and the tracking dialog against its
 * saved answer. Both report through callbacks that arrive while the world runs frames, so the
 * tests start a request, run frames and then look at what was reported. Worlds share the test's
 * temporary folder, which lets a second one find what the first has stored.
 */
using System.Diagnostics;
using Mergefall.Backend;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Tests.Sdk;

public sealed class SdkStandInTests : IDisposable
{
    private readonly SdkTestFolder _temp = new("mergefall-sdk-tests");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Null means "not answered yet", so callers pass a nullable variable that a callback fills in.
    /// The variable is read again after the loop, and one still null after 15 s ends in a
    /// TimeoutException instead of a hang.
    /// </summary>
    private static T Wait<T>(World world, Func<T?> result) where T : struct
    {
        var watch = Stopwatch.StartNew();
        while (result() == null && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            world.Frame(1f / 60f);
            Thread.Sleep(2);
        }

        return result() ?? throw new TimeoutException();
    }

    /// <summary>
    /// The two results are separate. A 500, a garbled body or an empty one still completes the task
    /// and shows only in LastFetchStatus; in the outage case the task itself is faulted as well.
    /// </summary>
    [Theory]
    [InlineData("all well", "", SdkTaskStatus.RanToCompletion, LastFetchStatus.Success)]
    [InlineData("HTTP 500", "--fail=true", SdkTaskStatus.RanToCompletion, LastFetchStatus.Failure)]
    [InlineData("garbled body", "--garbled=true", SdkTaskStatus.RanToCompletion, LastFetchStatus.Failure)]
    [InlineData("empty body", "--empty=true", SdkTaskStatus.RanToCompletion, LastFetchStatus.Failure)]
    [InlineData("outage", "--outage=true", SdkTaskStatus.Faulted, LastFetchStatus.Failure)]
    public async Task The_remote_config_client_fetches_from_the_backend_and_reports_its_failures(string caseName, string setting, SdkTaskStatus task, LastFetchStatus fetch)
    {
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(_temp.Path, "backend"), setting.Length == 0 ? [] : [setting]);
        using var world = _temp.NewWorld(backend.Address);
        var client = new BackendRemoteConfigClient(world);

        SdkTaskStatus? status = null;
        client.Fetch(TimeSpan.Zero, s => status = s);

        // Compared through Assert.True so that the failure message can name the case.
        Assert.True(task == Wait(world, () => status), caseName);
        Assert.True(fetch == client.LastFetchStatus, caseName);
        bool? changed = null;
        // Activated after failed fetches too, to show that activating then brings in no keys.
        client.Activate(c => changed = c);
        Wait(world, () => changed);
        if (fetch == LastFetchStatus.Success)
        {
            Assert.Equal("rate_us_request", client.Keys[0]);
            Assert.Equal("70", client.GetString("interstitial_time"));
        }
        else
        {
            Assert.Empty(client.Keys);
        }
    }

    [Fact]
    public async Task An_unchanged_set_is_answered_304_and_kept()
    {
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(_temp.Path, "backend"));
        using var world = _temp.NewWorld(backend.Address);
        var client = new BackendRemoteConfigClient(world);
        for (var i = 0; i < 2; i++)
        {
            SdkTaskStatus? status = null;
            client.Fetch(TimeSpan.Zero, s => status = s);
            Wait(world, () => status);
            bool? changed = null;
            client.Activate(c => changed = c);
            // The first round brings in a new set and reports a change; the second fetches the
            // same set and must report none.
            Assert.Equal(i == 0, Wait(world, () => changed));
        }

        Assert.Equal(LastFetchStatus.Success, client.LastFetchStatus);
        // The value is still there after the second round, so an answer without a new set does not
        // empty the client.
        Assert.Equal("45", client.GetString("rate_us_request"));
    }

    /// <summary>
    /// Keeps the calls in a list, so comparing it with a single entry also shows that the answer
    /// was given only once.
    /// </summary>
    private sealed class Listener : ITrackingAuthorizationListener
    {
        public List<string> Heard { get; } = [];

        public void OnNotDetermined() => Heard.Add("not determined");

        public void OnRestricted() => Heard.Add("restricted");

        public void OnDenied() => Heard.Add("denied");

        public void OnAuthorized() => Heard.Add("authorized");
    }

    [Fact]
    public void The_tracking_dialog_is_answered_once_and_the_answer_is_remembered()
    {
        var first = new Listener();
        using (var world = _temp.NewWorld(null))
        {
            var dialog = new TrackingAuthorizationDialog(world);
            dialog.Request(first);
            world.Frame(1f / 60f);
            Assert.NotNull(dialog.Dialog);
            // Showing the dialog is not an answer yet; the listener hears nothing until a choice
            // is made.
            Assert.Empty(first.Heard);

            dialog.Choose(TrackingAuthorizationStatus.Denied);
            world.Frame(1f / 60f);
            Assert.Null(dialog.Dialog);
            Assert.Equal(["denied"], first.Heard);
        }

        var second = new Listener();
        // A new world on the same folder has only the stored answer to go by. It must pass that on
        // without opening the dialog again.
        using (var world = _temp.NewWorld(null))
        {
            var dialog = new TrackingAuthorizationDialog(world);
            dialog.Request(second);
            world.Frame(1f / 60f);
            Assert.Null(dialog.Dialog);
            Assert.Equal(["denied"], second.Heard);
        }
    }
}
