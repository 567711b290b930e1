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
        if (services == null)
        {
            try
            {
                var folder = world.GetSystem<DataFolder>().GetPath(BackendFolderName);
                embedded = (starting ?? EmbeddedBackend.StartAsync(folder, BackendSettings(settings))).GetAwaiter().GetResult();
                services = embedded.Address;
                Debug.Log($"Services: embedded backend at {services} (operator token in \"{Path.Combine(folder, OperatorToken.FileName)}\")");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                // The game still runs: it finds itself offline and shows its connection panel.
                Debug.LogError("Services: the embedded backend could not start: " + e.Message);
            }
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
