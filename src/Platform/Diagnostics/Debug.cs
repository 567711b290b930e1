using System.Globalization;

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
    private const int BacklogLimit = 512;
    private static readonly object Gate = new();
    private static readonly Queue<string> Backlog = new();
    private static readonly char[] Stamp = new char[32];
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

    /// <summary>
    /// Appends every later line to the given file (created with its folder if needed), after the lines logged
    /// before any file was open.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            while (Backlog.TryDequeue(out var line))
            {
                _file.WriteLine(line);
            }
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

    /// <summary>True while lines go to a log file.</summary>
    public static bool IsFileOpen
    {
        get
        {
            lock (Gate)
            {
                return _file != null;
            }
        }
    }

    // Written piece by piece into the open file, so a line costs no allocation of its own.
    private static void Write(LogLevel level, string message)
    {
        message ??= "";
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
                var console = Console.Error;
                console.Write(prefix);
                console.WriteLine(message);
            }

            DateTime.Now.TryFormat(Stamp, out var stampLength, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            if (_file != null)
            {
                WriteToFile(stampLength, prefix, message);
            }
            else
            {
                // Kept until a file opens, so the lines of start-up are not lost; bounded for runs without a file.
                if (Backlog.Count == BacklogLimit)
                {
                    Backlog.Dequeue();
                }

                Backlog.Enqueue(new string(Stamp, 0, stampLength) + " " + prefix + message);
            }
        }

        MessageLogged?.Invoke(level, message);
    }

    private static void WriteToFile(int stampLength, string prefix, string message)
    {
        try
        {
            _file!.Write(Stamp, 0, stampLength);
            _file.Write(' ');
            _file.Write(prefix);
            _file.WriteLine(message);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk must not turn every later log call into a crash: stop writing the file and say so once.
            _file = null;
            Console.Error.WriteLine("[error] The log file could not be written and is closed: " + e.Message);
        }
    }
}
