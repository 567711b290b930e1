using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using Mergefall.Backend;
using Mergefall.Platform;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The embedded backend being started on a worker thread. Its socket listens from the start, so its
/// <see cref="Address"/> is known at once and the game can be pointed at it without waiting: a request made before
/// the backend runs waits in the socket's queue. The backend itself may be held back until <see cref="Proceed"/>
/// (the window host lets it go after the first frame, which needs none of it). The data folder's "backend" is
/// tried first, then a temporary folder; if both fail the socket is closed, requests are refused and the game finds
/// itself offline.
/// </summary>
internal sealed class BackendLaunch : IDisposable
{
    private readonly TaskCompletionSource<Uri?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<bool> _proceed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<EmbeddedBackend?> _running;
    private bool _disposed;

    private BackendLaunch(string folder, string[] settings, bool held)
    {
        if (!held)
        {
            _proceed.SetResult(true);
        }

        // Even the socket is opened on the worker: the first use of the network and server types costs the
        // calling thread several milliseconds.
        _running = Task.Run(() => RunAsync(folder, settings));
    }

    /// <summary>
    /// Where the backend answers (known as soon as the socket listens, long before the backend runs), or null when
    /// no socket could be opened: the game is offline.
    /// </summary>
    public Uri? Address => _listening.Task.GetAwaiter().GetResult();

    /// <summary>
    /// Opens the socket and starts the backend with its data in <paramref name="folder"/>; when
    /// <paramref name="held"/>, the backend waits for <see cref="Proceed"/> (the socket listens meanwhile).
    /// </summary>
    public static BackendLaunch Begin(string folder, string[] settings, bool held = false) => new(folder, settings, held);

    /// <summary>Lets a held backend start.</summary>
    public void Proceed() => _proceed.TrySetResult(true);

    /// <summary>The backend once it runs (letting a held one start), or null when it could not start.</summary>
    public EmbeddedBackend? WaitUntilRunning()
    {
        Proceed();
        return _running.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // A backend still held back is not started only to be stopped.
        _proceed.TrySetResult(false);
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
            if (!await _proceed.Task.ConfigureAwait(false))
            {
                return null;
            }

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
