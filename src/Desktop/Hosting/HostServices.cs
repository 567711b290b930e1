using System.Diagnostics;
using Mergefall.Platform;
using Mergefall.Platform.Storage;
using Debug = Mergefall.Platform.Debug;

namespace Mergefall.Desktop.Hosting;

/// <summary>What every host gives a new world, with or without a window: the data folder, the log file there, and the address opener.</summary>
internal static class HostServices
{
    public const string LogFileName = "log.txt";

    /// <summary>Points the world at the data folder of the command line and opens the log file in it.</summary>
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
            Debug.OpenFile(folder.GetPath(LogFileName));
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
        Debug.CloseFile();
    }

    /// <summary>The frame rate the game asked for, or 60.</summary>
    public static int TargetFrameRate(World world) => world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60;

    /// <summary>Hands an http or https address (already checked by the caller) to the desktop's browser.</summary>
    private static bool OpenInBrowser(string url)
    {
        using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
        return process != null || OperatingSystem.IsLinux();
    }
}
