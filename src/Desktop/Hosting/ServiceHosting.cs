using Mergefall.Platform;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Desktop.Hosting;

/// <summary>
/// Points a world at the publisher's services: the address on the command line, or else a backend started
/// inside this process on 127.0.0.1 with its data in the data folder's "backend". The time server is the
/// services' "/time" unless named.
/// </summary>
internal static class ServiceHosting
{
    public const string BackendFolderName = "backend";

    /// <summary>
    /// Opens the embedded backend's socket on a worker thread, before the world exists, when the command line names
    /// no services and the game (not the host's demonstration) runs; null otherwise. The backend itself is held until
    /// <see cref="BackendLaunch.Proceed"/>. Hand it to <see cref="Start"/>.
    /// </summary>
    public static BackendLaunch? StartEmbeddedEarly(HostSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Launch.ServicesUrl != null || settings.Demo ? null : BackendLaunch.Begin(BackendFolder(settings), BackendSettings(settings), held: true);
    }

    /// <summary>
    /// Sets the addresses; returns the embedded backend to stop at exit, or null. <paramref name="early"/> is the
    /// backend <see cref="StartEmbeddedEarly"/> began: the world is pointed at it at once. Without one it is started
    /// here and waited for, as the headless loop keeps to no real clock that a waiting request would hold up.
    /// </summary>
    public static BackendLaunch? Start(World world, HostSettings settings, BackendLaunch? early = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        var launch = early;
        var services = settings.Launch.ServicesUrl;

        // The host's demonstration scene uses no services.
        if (services == null && !settings.Demo)
        {
            if (launch == null)
            {
                launch = BackendLaunch.Begin(BackendFolder(settings), BackendSettings(settings));
                launch.WaitUntilRunning();
            }

            services = launch.Address;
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

        return launch;
    }

    /// <summary>
    /// Opens the analytics outbox, so lines left by an earlier run go out (reading it and, on a first start, writing
    /// its state through to the disk); the window host does it after the first frame. The first event opens it too.
    /// </summary>
    public static void OpenAnalytics(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetSystem<AnalyticsOutbox>().Open();
    }

    private static string BackendFolder(HostSettings settings)
    {
        var root = string.IsNullOrEmpty(settings.Launch.DataDirectory) ? DataFolder.DefaultPath : Path.GetFullPath(settings.Launch.DataDirectory);
        return Path.Combine(root, BackendFolderName);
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
