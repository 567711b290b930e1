using System.Data.Common;
using System.Globalization;
using Mergefall.Backend;
using Mergefall.Platform;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// Points a world at the publisher's services: the address on the command line, or else a backend started
/// inside this process on 127.0.0.1 with its data in the data folder's "backend". The time server is the
/// services' "/time" unless named. Also opens the analytics outbox, so lines left by an earlier run go out.
/// </summary>
internal static class ServiceHosting
{
    public const string BackendFolderName = "backend";

    /// <summary>
    /// Starts the embedded backend on a worker thread, before the world exists, when the command line names no
    /// services; null otherwise. Hand the task to <see cref="Start"/>.
    /// </summary>
    public static Task<EmbeddedBackend>? StartEmbeddedEarly(HostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Launch.ServicesUrl != null)
        {
            return null;
        }

        var root = string.IsNullOrEmpty(settings.Launch.DataDirectory) ? DataFolder.DefaultPath : Path.GetFullPath(settings.Launch.DataDirectory);
        var folder = Path.Combine(root, BackendFolderName);
        return Task.Run(() =>
        {
            Directory.CreateDirectory(folder);
            return EmbeddedBackend.StartAsync(folder, BackendSettings(settings));
        });
    }

    /// <summary>
    /// Sets the addresses; returns the embedded backend to stop at exit, or null. <paramref name="starting"/> is the
    /// backend <see cref="StartEmbeddedEarly"/> began, else it is started here.
    /// </summary>
    public static EmbeddedBackend? Start(World world, HostSettings settings, Task<EmbeddedBackend>? starting = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        EmbeddedBackend? embedded = null;
        var services = settings.Launch.ServicesUrl;

        // The host's demonstration scene uses no services.
        if (services == null && !settings.Demo)
        {
            // The stand-in for the publisher's servers keeps its data beside the player's but needs none of it:
            // when the data folder cannot hold it (read-only, full, a file in its place) it runs from a temporary
            // folder, so the game stays online. If that fails too, the game finds itself offline.
            var temporary = Path.Combine(Path.GetTempPath(), "mergefall-backend-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            embedded = TryStartEmbedded(() => world.GetSystem<DataFolder>().GetPath(BackendFolderName), BackendSettings(settings), starting)
                ?? TryStartEmbedded(() => Directory.CreateDirectory(temporary).FullName, BackendSettings(settings), null);
            services = embedded?.Address;
        }

        var endpoints = world.GetSystem<ServiceEndpoints>();
        endpoints.ServicesUrl = services == null ? null : WithSlash(services);
        endpoints.TimeServerUrl = settings.Launch.TimeServerUrl
            ?? (endpoints.ServicesUrl == null ? null : new Uri(endpoints.ServicesUrl, "time"));

        var sdks = world.GetSystem<SdkServices>();
        if (settings.Launch.Bot || settings.Launch.Headless)
        {
            // Nobody is there to answer a dialog: the tracking request is declined without one.
            ((TrackingAuthorizationDialog)sdks.TrackingAuthorization).AutoAnswer = TrackingAuthorizationStatus.Denied;
        }

        world.GetSystem<AnalyticsOutbox>().Open();
        return embedded;
    }

    private static EmbeddedBackend? TryStartEmbedded(Func<string> folder, string[] args, Task<EmbeddedBackend>? starting)
    {
        var path = "";
        try
        {
            // A start already under way is awaited first, so that its fault is observed whatever the folder says.
            var early = starting?.GetAwaiter().GetResult();
            path = folder();
            var embedded = early ?? EmbeddedBackend.StartAsync(path, args).GetAwaiter().GetResult();
            Debug.Log($"Services: embedded backend at {embedded.Address} (operator token in \"{Path.Combine(path, OperatorToken.FileName)}\")");
            return embedded;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or DbException)
        {
            Debug.LogError($"Services: the embedded backend could not start in \"{path}\": {e.Message}");
            return null;
        }
    }

    // Headless frames keep to real time while a request is out, so a real-time ad latency would only slow the
    // run down: there the embedded ad network answers at once.
    private static string[] BackendSettings(HostSettings settings)
    {
        var list = new List<string>();
        if (settings.AdFill is { } fill)
        {
            list.Add("--ad-fill=" + fill.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (settings.Launch.Headless)
        {
            list.Add("--ad-latency=0");
        }

        return [.. list];
    }

    private static Uri WithSlash(Uri uri) => uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
}
