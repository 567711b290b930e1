namespace Mergefall.Platform;

/// <summary>
/// Sets up the log file "log.txt" in the data folder for the host. Every line is flushed as it is written,
/// and crashes (unhandled exceptions, lost task errors) are logged before the process ends. A log grown past
/// <see cref="MaxBytes"/> is moved to "log.1.txt" at start.
/// </summary>
public static class Logging
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "log.txt";

    /// <summary>Size at which the log is rotated when logging starts.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly object Gate = new();
    private static bool _hooked;

    /// <summary>The log file in use, or null before <see cref="Start"/>.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Starts writing the log to "log.txt" in <paramref name="dataFolder"/> (created if needed).</summary>
    public static void Start(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        lock (Gate)
        {
            Rotate(path);
            Debug.OpenFile(path);
            FilePath = path;
            if (!_hooked)
            {
                _hooked = true;
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
                AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            }
        }

        Debug.Log($"Log started: {Application.PlatformName}, version {Application.Version}.");
    }

    /// <summary>Closes the log file; later lines go to stderr only.</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            Debug.CloseFile();
            FilePath = null;
        }
    }

    private static void Rotate(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes)
            {
                File.Move(path, Path.Combine(info.DirectoryName!, "log.1.txt"), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not rotate the log \"{path}\": {e.Message}");
        }
    }

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) =>
        Debug.LogError("Unhandled exception: " + e.ExceptionObject);

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e) =>
        Debug.LogError("Unobserved task exception: " + e.Exception);

    private static void OnProcessExit(object? sender, EventArgs e) => Debug.CloseFile();
}
