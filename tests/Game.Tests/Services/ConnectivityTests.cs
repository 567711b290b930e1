/*
 * Runs the game scene's connection watch, its error panel and the online clock against a backend
 * started by the test itself. BuildScene creates the listener and the panel, Until steps frames
 * until a condition holds, and Switches turns outages and failures on or off in the running
 * backend. Requests finish outside the frame thread, so the tests wait for conditions instead of
 * counting frames until an answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Mergefall.Backend;
using Mergefall.Game.Core;
using Mergefall.Game.Scenes;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.UI;
using Mergefall.Platform.Web;

namespace Mergefall.Game.Tests.Services;

/// <summary>The connection watch of the game scene against a real backend whose outage switch the test turns.</summary>
public sealed class ConnectivityTests : IAsyncLifetime
{
    private readonly GameFixture _game = new();
    private readonly List<string> _toasts = [];
    private EmbeddedBackend _backend = null!;

    public async Task InitializeAsync()
    {
        _backend = await EmbeddedBackend.StartAsync(Path.Combine(_game.DataPath, "backend"));
        var endpoints = _game.World.GetSystem<ServiceEndpoints>();
        // The endpoints point at the backend before a scene is built, so the first check already
        // goes there.
        endpoints.ServicesUrl = _backend.Address;
        endpoints.TimeServerUrl = new Uri(_backend.Address, "time");
        ActionManager.ShowToastMessage += _toasts.Add;
    }

    public async Task DisposeAsync()
    {
        // The backend stops first, then the pooled SQLite connections are closed because they can
        // hold database files open. The game fixture goes last, as its data path contains the
        // backend's folder.
        await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _game.Dispose();
    }

    private FaultSwitches Switches => (FaultSwitches)_backend.Services.GetService(typeof(FaultSwitches))!;

    private void Until(Func<bool> done) => OnlineServices.StepUntil(_game.Host, done);

    private (VexlonNetworkListener Listener, NetworkErrorPanel Panel) BuildScene()
    {
        _game.World.BeginBuild();
        try
        {
            new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            ConnectivityPanel.Build(canvas.RectTransform);
        }
        finally
        {
            // EndBuild runs even when building throws, so the world is not left in the middle of a
            // build.
            _game.World.EndBuild();
        }

        var listener = _game.World.FindFirst<VexlonNetworkListener>()!;
        // The wait object carries its own duration, so it is replaced along with the number; 0.05
        // s makes the polls follow quickly.
        listener.listeningWaitTime = 0.05f;
        listener.wait = new WaitForSecondsRealtime(0.05f);
        return (listener, _game.World.FindFirst<NetworkErrorPanel>(includeInactive: true)!);
    }

    [Fact]
    public void An_outage_freezes_the_game_behind_the_panel_until_a_retry_finds_the_connection_again()
    {
        var (listener, panel) = BuildScene();
        Until(() => listener.hasInternetConnection);
        // Starts from a running game, so that the 0 below comes from the outage.
        Time.TimeScale = 1f;

        Switches.State = new SwitchState { Outage = true };
        Until(() => panel.panelGO.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // Two failed retries: two toasts, still frozen.
        for (var i = 1; i <= 2; i++)
        {
            panel.retryConnectionButton.OnClick.Invoke();
            // The button is locked while the check runs and free again once the toast reports the
            // failure.
            Assert.False(panel.retryConnectionButton.Interactable);
            Until(() => _toasts.Count == i);
            Assert.True(panel.retryConnectionButton.Interactable);
            Assert.True(panel.panelGO.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
        }

        Switches.State = new SwitchState();
        panel.retryConnectionButton.OnClick.Invoke();
        Until(() => !panel.panelGO.ActiveSelf);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(["Internet connection failed!", "Internet connection failed!"], _toasts);
        // A later date proves that polling has resumed after the retry. HTTP dates count whole
        // seconds, so this can take about a second.
        var stamp = VexlonNetworkConnection.Today;
        Until(() => VexlonNetworkConnection.Today > stamp);
        Assert.True(listener.networkListenerRoutine.IsRunning);
    }

    [Fact]
    public void Checks_once_warm_allocate_nothing_on_the_frame_thread()
    {
        var (listener, _) = BuildScene();
        Until(() => listener.hasInternetConnection);
        var web = _game.World.GetSystem<WebRequests>();

        // A check is done when the request in flight is handed back. The first ones make the client, the pooled
        // request order and the callbacks; the later ones only reuse them (the request itself runs on a pool thread).
        const int Warm = 3;
        const int Measured = 5;
        long bytes = 0;
        var checks = 0;
        var busy = false;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The 15 s limit ends the loop if checks stop coming; the count asserted below then fails.
        while (checks < Warm + Measured && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            // Counts only this thread's allocations, so the request's work on a pool thread is
            // left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Host.StepFrame();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The count of checks is raised after this line, so the frame that completes the third
            // warm-up check is not measured, while those from the next one up to the eighth check
            // are.
            bytes += checks >= Warm ? used : 0;
            var inFlight = web.InFlight > 0;
            // A check ends on the change from in flight to idle: busy holds the last frame's
            // state, so idle frames between polls add nothing.
            checks += busy && !inFlight ? 1 : 0;
            busy = inFlight;
            Thread.Sleep(1);
        }

        Assert.Equal(Warm + Measured, checks);
        Assert.Equal(0, bytes);
        Assert.True(listener.hasInternetConnection);
    }

    [Fact]
    public void An_http_500_from_the_time_server_counts_as_online()
    {
        var (listener, panel) = BuildScene();
        // An error status still proves that the server was reached, unlike an outage.
        Switches.State = new SwitchState { Fail = true };
        var checks = 0;
        VexlonNetworkConnection.CheckInternetConnection(_ => checks++);
        Until(() => checks == 1);
        // Ten more frames would let a wrongly opened panel show before it is checked.
        _game.Host.StepFrames(10);

        Assert.True(VexlonNetworkConnection.HasInternet);
        Assert.False(panel.panelGO.ActiveSelf);
        Assert.NotEqual(DateTime.MaxValue, VexlonNetworkConnection.Today);
        _ = listener;
    }

    [Fact]
    public void Offline_the_online_clock_keeps_the_last_date_and_the_local_time_never_calls_back()
    {
        var (listener, panel) = BuildScene();
        Until(() => listener.hasInternetConnection);
        Switches.State = new SwitchState { Outage = true };

        // Polling has stopped behind the panel: nothing else changes the date from here on.
        Until(() => panel.panelGO.ActiveSelf);
        var known = VexlonNetworkConnection.Today;
        var localTimes = 0;
        bool? online = null;

        // Asked for while offline; the callback must stay silent even after the check below has
        // answered and five more frames have passed.
        DateTimeController.GetDateTime(_ => localTimes++);
        VexlonNetworkConnection.CheckInternetConnection(o => online = o);
        Until(() => online != null);
        _game.Host.StepFrames(5);

        Assert.False(online);
        Assert.Equal(0, localTimes);
        (bool Known, DateTime Date) time = default;
        // The callback runs during the call, since the tuple is read right after it: the time
        // still counts as known and is the date kept from before.
        VexlonNetworkConnection.GetInternetTime((k, d) => time = (k, d));
        Assert.Equal((true, known), time);
    }

    [Fact]
    public void Focus_lost_before_the_first_answer_restarts_polling_when_it_comes_back()
    {
        var (listener, _) = BuildScene();
        var app = _game.World.GetSystem<ApplicationState>();
        // Focus goes before a frame is stepped, so no answer can have been handled yet.
        app.SetFocus(false);
        Assert.False(listener.networkListenerRoutine.IsRunning);

        app.SetFocus(true);

        Assert.True(listener.networkListenerRoutine.IsRunning);
        Until(() => listener.hasInternetConnection);
    }

    [Fact]
    public void An_online_answer_without_a_date_keeps_the_last_good_date_and_warns()
    {
        bool? online = null;
        // No scene is built here, so no polling listener can change the date between the two
        // checks.
        VexlonNetworkConnection.CheckInternetConnection(o => online = o);
        Until(() => online == true);
        var good = VexlonNetworkConnection.Today;
        // A bare socket server sends just the headers written below, which include no Date; port 0
        // lets the system pick a free port.
        using var noDate = new TcpListener(IPAddress.Loopback, 0);
        noDate.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var client = await noDate.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    _ = await stream.ReadAsync(new byte[4096]);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or IOException)
            {
                // The listener closed at the end of the test.
            }
        });
        _game.World.GetSystem<ServiceEndpoints>().TimeServerUrl = new Uri($"http://127.0.0.1:{((IPEndPoint)noDate.LocalEndpoint).Port}/");
        using var log = new LogLines();
        // Clears the answer of the first check, or Until would return at once.
        online = null;

        VexlonNetworkConnection.CheckInternetConnection(o => online = o);
        Until(() => online != null);

        Assert.True(online);
        Assert.Equal(good, VexlonNetworkConnection.Today);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("no usable date header", StringComparison.Ordinal));
    }
}
