namespace Mergefall.Platform;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
}

/// <summary>
/// The debug log: every line goes to stderr and, once <see cref="OpenFile"/> is called, to a log file.
/// Tests and tools may listen through <see cref="MessageLogged"/>.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>When false, lines below warning are not written to stderr (the file still gets them).</summary>
    public static bool EchoDebugToConsole { get; set; } = true;

    public static void Log(string message) => Write(LogLevel.Debug, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, exception.ToString());
    }

    /// <summary>Appends every later line to the given file (created with its folder if needed).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        lock (Gate)
        {
            if (level != LogLevel.Debug || EchoDebugToConsole)
            {
                Console.Error.WriteLine(prefix + message);
            }

            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{message}");
        }

        MessageLogged?.Invoke(level, message);
    }
}
