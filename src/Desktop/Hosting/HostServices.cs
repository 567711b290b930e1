using System.Diagnostics;
using System.Runtime.InteropServices;
using Mergefall.Platform;
using Mergefall.Platform.Storage;
using Debug = Mergefall.Platform.Debug;

namespace Mergefall.Desktop.Hosting;

/// <summary>What every host gives a new world, with or without a window: the data folder, the log file there, and the address opener.</summary>
internal static class HostServices
{
    /// <summary>
    /// Points the world at the data folder of the command line, removes what interrupted writes left there, starts
    /// the log file in it (rotating a large one) and listens for SIGTERM and SIGINT. A folder that cannot be made
    /// is logged: the game still runs, and every save says that it could not write.
    /// </summary>
    public static void Configure(World world, HostSettings settings)
    {
        var folder = world.GetSystem<DataFolder>();
        if (!string.IsNullOrEmpty(settings.Launch.DataDirectory))
        {
            DataFolder.DefaultPath = Path.GetFullPath(settings.Launch.DataDirectory);
            folder.FolderPath = settings.Launch.DataDirectory;
        }

        try
        {
            var removed = folder.RemoveStaleTemporaries();
            Logging.Start(folder.FolderPath);
            if (removed > 0)
            {
                Debug.Log($"Removed {removed} temporary file(s) of writes that were interrupted.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The log file cannot be written in \"{folder.FolderPath}\": {e.Message}");
        }

        var app = world.GetSystem<ApplicationState>();
        app.UrlHandler = OpenInBrowser;
        if (settings.Language is { } language)
        {
            app.SystemLanguage = language;
        }
    }

    /// <summary>Tells the game it is closing (it saves what it keeps), then closes the log file.</summary>
    public static void Shutdown(World world)
    {
        world.GetSystem<ApplicationState>().NotifyQuitting();
        Logging.Stop();
    }

    /// <summary>
    /// Until disposed, the first SIGTERM or SIGINT asks the world to quit at its next frame, so the loop ends
    /// normally and <see cref="Shutdown"/> saves; a second one ends the process at once.
    /// </summary>
    public static IDisposable ListenForStopSignals(World world)
    {
        var asked = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Exchange(ref asked, 1) == 0)
            {
                context.Cancel = true;
                world.MainThread.Post(world.RequestQuit);
            }
        }

        return new Signals(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
    }

    /// <summary>The frame rate the game asked for, or 60.</summary>
    public static int TargetFrameRate(World world) => world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60;

    /// <summary>Hands an http or https address (already checked by the caller) to the desktop's browser.</summary>
    private static bool OpenInBrowser(string url)
    {
        using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        return process != null || OperatingSystem.IsLinux();
    }

    private sealed class Signals(params PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations)
            {
                r.Dispose();
            }
        }
    }
}
