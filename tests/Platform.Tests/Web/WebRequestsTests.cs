/*
 * Exercises WebRequests against real loopback sockets, with a World stepped by hand. Each test
 * starts a request through Await, which runs frames until the callback fires, and then checks the
 * result's kind, status, text or error. The tests also pin down the delivery rule: a callback
 * never runs inside the starting call, and failures arrive through it as well.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Tests.Web;

public sealed class WebRequestsTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up in the world that the test steps, so the requests started here are the ones its
    /// frames deliver.
    /// </summary>
    private WebRequests Web => _world.GetSystem<WebRequests>();

    /// <summary>Steps frames until the response arrives (or 10 s of real time pass); returns it with the frame it came in.</summary>
    private (WebResult Response, int Frame, int Thread) Await(Action<Action<WebResult>> start)
    {
        // The callback fills these three locals; frame and thread are taken inside it because they
        // describe the moment of delivery, not the moment Await returns.
        WebResult? response = null;
        var frame = -1;
        var thread = -1;
        start(r =>
        {
            response = r;
            frame = _world.Clock.FrameCount;
            thread = Environment.CurrentManagedThreadId;
        });
        // Fails if the callback ran synchronously within start, even for an address that can be
        // rejected at once.
        Assert.Null(response);
        var watch = Stopwatch.StartNew();
        while (response == null && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _world.Frame(1f / 60f);
            // Gives the socket work real time to progress, since the frame step of 1/60 s is
            // passed in and not waited for.
            Thread.Sleep(2);
        }

        Assert.NotNull(response);
        return (response, frame, thread);
    }

    /// <summary>
    /// A protocol error still carries the server's status and body, whereas a connection error has
    /// status 0 and empty text. The last case shows the difference: its 200 status line arrives,
    /// but only 3 of the 100 promised bytes follow, so neither the status nor "abc" is reported.
    /// </summary>
    [Theory]
    [InlineData("a 200 with a date", "HTTP/1.1 200 OK\r\nDate: Thu, 24 Dec 2026 10:00:00 GMT\r\nContent-Length: 2\r\n\r\nok", WebResultKind.Success, 200, "ok")]
    [InlineData("a 500 keeps body and headers", "HTTP/1.1 500 Internal Server Error\r\nDate: Thu, 24 Dec 2026 10:00:00 GMT\r\nContent-Length: 4\r\n\r\nfail", WebResultKind.ProtocolError, 500, "fail")]
    [InlineData("a 404", "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n", WebResultKind.ProtocolError, 404, "")]
    [InlineData("closed before an answer", "", WebResultKind.ConnectionError, 0, "")]
    [InlineData("an answer cut short", "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc", WebResultKind.ConnectionError, 0, "")]
    public void Answers_end_in_the_right_kind_on_the_main_thread_in_a_later_frame(string caseName, string answer, WebResultKind kind, int status, string text)
    {
        using var server = new CannedServer(answer);
        var startFrame = _world.Clock.FrameCount;
        var mainThread = Environment.CurrentManagedThreadId;

        var (response, frame, thread) = Await(done => Web.Get(server.Url, done));

        Assert.True(kind == response.Kind, $"{caseName}: {response.Kind} ({response.Error})");
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(text, response.Text);
        Assert.True(frame > startFrame, caseName);
        Assert.Equal(mainThread, thread);
        // Only the cases that send a Date header are checked; the lower-case name shows that the
        // lookup ignores case.
        if (answer.Contains("Date:", StringComparison.Ordinal))
        {
            Assert.Equal("Thu, 24 Dec 2026 10:00:00 GMT", response.GetHeader("date"));
        }

        // A request must no longer count as in flight once its callback has run, whether it
        // succeeded or failed.
        Assert.Equal(0, Web.InFlight);
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_ends_as_a_connection_error_at_the_time_out()
    {
        using var server = new CannedServer(null);
        var watch = Stopwatch.StartNew();

        var (response, _, _) = Await(done => Web.Get(server.Url, done, timeout: TimeSpan.FromMilliseconds(300)));

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
        // The 300 ms time-out appears in the message as seconds, with a point as decimal
        // separator.
        Assert.Contains("no answer within 0.3 s", response.Error, StringComparison.Ordinal);
        // The lower bound sits 50 ms under the time-out to tolerate timer inaccuracy, while still
        // catching a request that fails at once.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(250));
    }

    [Fact]
    public void A_post_after_a_silent_server_also_ends_at_its_time_out()
    {
        using var server = new CannedServer(null);

        var (response, _, _) = Await(done => Web.PostJson(server.Url, "{}", done, timeout: TimeSpan.FromMilliseconds(200)));

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
    }

    [Theory]
    [InlineData("a closed port", null)]
    [InlineData("not an address", "not a url")]
    [InlineData("another scheme", "file:///etc/passwd")]
    public void Unreachable_or_bad_addresses_are_connection_errors_delivered_later(string caseName, string? url)
    {
        if (url == null)
        {
            // Binding a listener and stopping it yields a port number that was free a moment ago,
            // so connecting to it should be refused.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
            probe.Stop();
        }

        var (response, _, _) = Await(done => Web.Get(url, done));

        Assert.True(response.Kind == WebResultKind.ConnectionError, caseName);
        Assert.NotNull(response.Error);
    }

    [Fact]
    public void An_answer_larger_than_the_buffer_limit_is_a_data_processing_error()
    {
        // One byte over the limit, the smallest size that must be rejected. The server really
        // sends that many bytes, so the declared length and the body agree.
        var size = WebRequests.MaxResponseBytes + 1;
        using var server = new CannedServer($"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n" + new string('x', size));

        var (response, _, _) = Await(done => Web.Get(server.Url, done));

        Assert.Equal(WebResultKind.DataProcessingError, response.Kind);
        // The oversized body is dropped whole, not cut to the limit.
        Assert.Equal("", response.Text);
    }

    [Fact]
    public void A_post_sends_its_json_and_headers()
    {
        using var server = new CannedServer("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\n{}");

        // Url already ends in a slash, so the path becomes /batches.
        var (response, _, _) = Await(done => Web.PostJson(server.Url + "batches", """{"a":1}""", done, [new("X-Test", "yes")]));

        Assert.Equal(WebResultKind.Success, response.Kind);
        // Safe to read without the lock, as the server stores the request before it answers and
        // the response has already arrived.
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("POST /batches HTTP/1.1", request, StringComparison.Ordinal);
        Assert.Contains("X-Test: yes", request, StringComparison.Ordinal);
        Assert.Contains("application/json", request, StringComparison.Ordinal);
        // The body comes last in the recorded text, even when it arrived in a second packet that
        // the server appended.
        Assert.EndsWith("""{"a":1}""", request, StringComparison.Ordinal);
    }
}
