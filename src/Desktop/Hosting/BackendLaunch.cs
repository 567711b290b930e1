using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using Mergefall.Backend;
using Mergefall.Platform;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The embedded backend being started on a worker thread. Its socket listens from the start, so its
/// <see cref="Address"/> is known at once and the game can be pointed at it without waiting: a request made before
/// the backend runs waits in the socket's queue. The data folder's "backend" is tried first, then a temporary
/// folder; if both fail the socket is closed, requests are refused and the game finds itself offline.
/// </summary>
internal sealed class BackendLaunch : IDisposable
{
    private readonly TaskCompletionSource<Uri?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<EmbeddedBackend?> _running;
    private bool _disposed;

    private BackendLaunch(string folder, string[] settings)
    {
        // Even the socket is opened on the worker: the first use of the network and server types costs the
        // calling thread several milliseconds.
        _running = Task.Run(() => RunAsync(folder, settings));
    }

    /// <summary>
    /// Where the backend answers (known as soon as the socket listens, long before the backend runs), or null when
    /// no socket could be opened: the game is offline.
    /// </summary>
    public Uri? Address => _listening.Task.GetAwaiter().GetResult();

    /// <summary>Starts the backend with its data in <paramref name="folder"/>.</summary>
    public static BackendLaunch Begin(string folder, string[] settings) => new(folder, settings);

    /// <summary>The backend once it runs, or null when it could not start.</summary>
    public EmbeddedBackend? WaitUntilRunning() => _running.GetAwaiter().GetResult();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        WaitUntilRunning()?.Dispose();
    }

    private async Task<EmbeddedBackend?> RunAsync(string folder, string[] settings)
    {
        Socket? listener = null;
        EmbeddedBackend? backend = null;
        try
        {
            listener = EmbeddedBackend.Listen();
            _listening.SetResult(EmbeddedBackend.AddressOf(listener));

            // The stand-in for the publisher's servers keeps its data beside the player's but needs none of it:
            // when the data folder cannot hold it (read-only, full, a file in its place) it runs from a temporary
            // folder, so the game stays online.
            var temporary = Path.Combine(Path.GetTempPath(), "mergefall-backend-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            backend = await TryStartAsync(listener, () => Directory.CreateDirectory(folder).FullName, settings).ConfigureAwait(false)
                ?? await TryStartAsync(listener, () => Directory.CreateDirectory(temporary).FullName, settings).ConfigureAwait(false);
            return backend;
        }
        catch (SocketException e)
        {
            Debug.LogError($"Services: the embedded backend cannot listen on 127.0.0.1: {e.Message}");
            return null;
        }
        finally
        {
            // Without a socket there is no address; when nothing will answer, the requests are refused instead of
            // left waiting.
            _listening.TrySetResult(null);
            if (backend == null)
            {
                listener?.Dispose();
            }
        }
    }

    private static async Task<EmbeddedBackend?> TryStartAsync(Socket listener, Func<string> folder, string[] settings)
    {
        var path = "";
        try
        {
            path = folder();
            var backend = await EmbeddedBackend.StartAsync(path, listener, settings).ConfigureAwait(false);
            Debug.Log($"Services: embedded backend at {backend.Address} (operator token in \"{Path.Combine(path, OperatorToken.FileName)}\")");
            return backend;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or DbException or SocketException)
        {
            Debug.LogError($"Services: the embedded backend could not start in \"{path}\": {e.Message}");
            return null;
        }
    }
}
