/*
 * Stands in for a web server in tests by playing back fixed bytes over loopback, without parsing
 * HTTP. Construction starts listening and launches an accept loop, which holds on to each
 * connection and, when there is an answer, hands it to a task that reads the request, records it,
 * writes the bytes and closes. With a null answer connections stay open and unread until disposal,
 * which is how a time-out is provoked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mergefall.Platform.Tests.Web;

/// <summary>
/// A TCP listener on loopback that answers each connection with a fixed byte string (or, with null, accepts and
/// never answers), and keeps the requests it read.
/// </summary>
internal sealed class CannedServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted clients referenced so that unanswered connections stay open until Dispose
    /// closes them. Guarded by locking the list itself.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private readonly CancellationTokenSource _stop = new();

    public CannedServer(string? answer)
        : this(answer == null ? null : Encoding.UTF8.GetBytes(answer))
    {
    }

    private CannedServer(byte[]? answer)
    {
        _listener.Start();
        _ = AcceptLoop(answer);
    }

    /// <summary>A 200 answer carrying <paramref name="body"/> as it is.</summary>
    public static CannedServer Serving(byte[] body) =>
        new([.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"), .. body]);

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Appended to under a lock on the list, from the answering tasks.
    /// </summary>
    public List<string> Requests { get; } = [];

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held)
            {
                c.Dispose();
            }
        }
    }

    private async Task AcceptLoop(byte[]? answer)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (_held)
            {
                _held.Add(client);
            }

            if (answer != null)
            {
                _ = Answer(client, answer);
            }
        }
    }

    private async Task Answer(TcpClient client, byte[] answer)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[64 * 1024];
            var read = await stream.ReadAsync(buffer, _stop.Token);
            var request = Encoding.UTF8.GetString(buffer, 0, read);
            // A POST's body may come in a second packet.
            if (request.Contains("Content-Length", StringComparison.OrdinalIgnoreCase) && request.EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                read = await stream.ReadAsync(buffer, _stop.Token);
                request += Encoding.UTF8.GetString(buffer, 0, read);
            }

            // Recorded before the answer goes out, so a caller that has received the response
            // finds its request here.
            lock (Requests)
            {
                Requests.Add(request);
            }

            // An empty answer writes nothing, so the client just sees the connection close.
            await stream.WriteAsync(answer, _stop.Token);
            client.Close();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}
