using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Mergefall.Platform.Web;

/// <summary>
/// The world's web requests: GET and JSON POST over one HTTP client, each with a time-out, so a server that
/// accepts and never answers still ends the request (as a <see cref="WebResultKind.ConnectionError"/>). The
/// network work runs off the main thread; every completion is posted to the world's main-thread queue and so
/// runs at the start of a later frame, never inside the call that started it.
/// </summary>
public sealed class WebRequests : IWorldSystem, IDisposable
{
    /// <summary>The time-out of a request that names none.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest body taken in; a larger answer ends as <see cref="WebResultKind.DataProcessingError"/>.</summary>
    public const int MaxResponseBytes = 4 * 1024 * 1024;

    private readonly CancellationTokenSource _closing = new();
    private readonly Stack<PendingRequest> _free = new();
    private HttpClient? _client;
    private World? _world;
    private int _inFlight;

    /// <summary>Requests started and not yet handed back.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The requests of the current world.</summary>
    public static WebRequests Current =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<WebRequests>();

    void IWorldSystem.Attach(World world) => _world = world;

    /// <summary>GET <paramref name="url"/>, buffering the body; <paramref name="done"/> runs once, on the main thread.</summary>
    public void Get(string url, Action<WebResult> done, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, done, headers, timeout);

    /// <summary>GET <paramref name="url"/> keeping the body as bytes (<see cref="WebResult.Bytes"/>), for pictures and clips.</summary>
    public void GetBytes(string url, Action<WebResult> done, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, done, null, timeout, binary: true);

    /// <summary>POST a JSON text to <paramref name="url"/>; <paramref name="done"/> runs once, on the main thread.</summary>
    public void PostJson(string url, string json, Action<WebResult> done, IEnumerable<KeyValuePair<string, string>>? headers = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        Send(HttpMethod.Post, url, json, done, headers, timeout);
    }

    public void Dispose()
    {
        _closing.Cancel();
        _client?.Dispose();
        _closing.Dispose();
    }

    private void Send(HttpMethod method, string url, string? json, Action<WebResult> done, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan? timeout, bool binary = false)
    {
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(url);
        var world = _world ?? throw new InvalidOperationException("The web requests are not attached to a world.");
        var limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "A request needs a positive time-out.");
        }

        // The request is built and started on a pool thread: the client's own start (its connection lookup,
        // state machines, timers) then costs the caller's frame nothing. The order is kept in a reused entry.
        Interlocked.Increment(ref _inFlight);
        PendingRequest? order;
        lock (_free)
        {
            _free.TryPop(out order);
        }

        order ??= new PendingRequest(this);
        order.Set(world, Client, method, url, json, done, headers, limit, binary);
        ThreadPool.UnsafeQueueUserWorkItem(order, preferLocal: false);
    }

    // On a pool thread: the message made from a taken order, then the request run to its completion.
    private void Start(World world, HttpClient client, HttpMethod method, string url, string? json, Action<WebResult> done, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan limit, bool binary)
    {
        HttpRequestMessage request;
        try
        {
            request = new HttpRequestMessage(method, new Uri(url, UriKind.Absolute));
            if (request.RequestUri!.Scheme is not ("http" or "https"))
            {
                throw new UriFormatException("only http and https addresses are fetched");
            }

            if (json != null)
            {
                request.Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            }

            if (headers != null)
            {
                foreach (var (name, value) in headers)
                {
                    request.Headers.TryAddWithoutValidation(name, value);
                }
            }
        }
        catch (UriFormatException e)
        {
            Complete(world, done, new WebResult { Kind = WebResultKind.ConnectionError, Error = $"bad address \"{url}\": {e.Message}" });
            return;
        }

        _ = RunAsync(world, client, request, limit, binary, done);
    }

    private async Task RunAsync(World world, HttpClient client, HttpRequestMessage request, TimeSpan limit, bool binary, Action<WebResult> done)
    {
        WebResult result;
        CancellationTokenSource timer;
        try
        {
            timer = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        }
        catch (ObjectDisposedException)
        {
            // The world closed before the pool thread took the request: nobody is left to hand the answer to.
            request.Dispose();
            Interlocked.Decrement(ref _inFlight);
            return;
        }

        using (request)
        using (timer)
        {
            timer.CancelAfter(limit);
            try
            {
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
                var bytes = binary ? await response.Content.ReadAsByteArrayAsync(timer.Token).ConfigureAwait(false) : [];
                var text = binary ? "" : await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
                result = new WebResult
                {
                    Kind = (int)response.StatusCode >= 400 ? WebResultKind.ProtocolError : WebResultKind.Success,
                    StatusCode = (int)response.StatusCode,
                    Text = text,
                    Bytes = bytes,
                    Headers = CollectHeaders(response),
                    Error = (int)response.StatusCode >= 400 ? $"HTTP {(int)response.StatusCode}" : null,
                };
            }
            catch (OperationCanceledException) when (!_closing.IsCancellationRequested)
            {
                result = new WebResult { Kind = WebResultKind.ConnectionError, Error = $"no answer within {limit.TotalSeconds:0.###} s" };
            }
            catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ConfigurationLimitExceeded)
            {
                result = new WebResult { Kind = WebResultKind.DataProcessingError, Error = e.Message };
            }
            catch (HttpRequestException e)
            {
                result = new WebResult { Kind = WebResultKind.ConnectionError, Error = e.Message };
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or DecoderFallbackException)
            {
                result = new WebResult { Kind = WebResultKind.DataProcessingError, Error = e.Message };
            }
            catch (OperationCanceledException)
            {
                // The world is closing: nobody is left to hand the answer to.
                Interlocked.Decrement(ref _inFlight);
                return;
            }
        }

        Complete(world, done, result);
    }

    private void Complete(World world, Action<WebResult> done, WebResult result) =>
        world.MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            done(result);
        });

    private HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler
    {
        // Our services are on loopback or named on the command line: a proxy from the environment would only get in the way.
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated)
        {
            headers[name] = string.Join(", ", values);
        }

        foreach (var (name, values) in response.Content.Headers.NonValidated)
        {
            headers[name] = string.Join(", ", values);
        }

        return headers;
    }

    /// <summary>A request handed to the pool thread; back in the free list as soon as the thread has read it.</summary>
    private sealed class PendingRequest(WebRequests owner) : IThreadPoolWorkItem
    {
        private World _world = null!;
        private HttpClient _client = null!;
        private HttpMethod _method = HttpMethod.Get;
        private string _url = "";
        private string? _json;
        private Action<WebResult> _done = null!;
        private IEnumerable<KeyValuePair<string, string>>? _headers;
        private TimeSpan _limit;
        private bool _binary;

        public void Set(World world, HttpClient client, HttpMethod method, string url, string? json, Action<WebResult> done, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan limit, bool binary)
        {
            _world = world;
            _client = client;
            _method = method;
            _url = url;
            _json = json;
            _done = done;
            _headers = headers;
            _limit = limit;
            _binary = binary;
        }

        public void Execute()
        {
            var (world, client, method, url, json, done, headers, limit, binary) = (_world, _client, _method, _url, _json, _done, _headers, _limit, _binary);
            _world = null!;
            _client = null!;
            _url = "";
            _json = null;
            _done = null!;
            _headers = null;
            lock (owner._free)
            {
                owner._free.Push(this);
            }

            owner.Start(world, client, method, url, json, done, headers, limit, binary);
        }
    }
}
