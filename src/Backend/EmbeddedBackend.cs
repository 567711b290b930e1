using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Mergefall.Backend;

/// <summary>The backend inside another process (the game): on 127.0.0.1 on a free port, logging warnings only.</summary>
public sealed class EmbeddedBackend : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private EmbeddedBackend(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>Where it listens, e.g. http://127.0.0.1:41234/.</summary>
    public Uri Address { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Starts the backend with its data in <paramref name="dataFolder"/>; extra settings use the command-line form.</summary>
    public static Task<EmbeddedBackend> StartAsync(string dataFolder, params string[] settings) =>
        StartAsync(dataFolder, null, settings);

    /// <summary>
    /// A socket listening on 127.0.0.1 on a free port, for <see cref="StartAsync(string, Socket?, string[])"/>: its
    /// address is known at once, and clients that connect before the backend runs wait in its queue.
    /// </summary>
    public static Socket Listen()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The address of a socket made by <see cref="Listen"/>, e.g. http://127.0.0.1:41234/.</summary>
    public static Uri AddressOf(Socket listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        return new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
    }

    /// <summary>
    /// Starts the backend as <see cref="StartAsync(string, string[])"/> does, serving on <paramref name="listener"/>
    /// (from <see cref="Listen"/>) when given; the backend then owns the socket and closes it when stopped.
    /// </summary>
    public static async Task<EmbeddedBackend> StartAsync(string dataFolder, Socket? listener, params string[] settings)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(settings);
        var builder = BackendApp.CreateBuilder([.. settings, "--data", dataFolder]);
        if (listener == null)
        {
            builder.WebHost.UseUrls("http://127.0.0.1:0");
        }
        else
        {
            builder.WebHost.UseUrls(AddressOf(listener).AbsoluteUri);
            builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => listener);
        }

        builder.Logging.ClearProviders();
        builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
        var app = BackendApp.Build(builder);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedBackend(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
