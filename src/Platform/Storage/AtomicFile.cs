using System.Runtime.InteropServices;
using System.Text;

namespace Mergefall.Platform.Storage;

/// <summary>
/// The one way files in the data folder are written: the text goes to a temporary file beside the target,
/// is flushed to the disk, and the temporary file is renamed over the target. A crash or an error part-way
/// leaves the old file whole; the folder is synced after the rename so that a power cut keeps the new name.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8), creating its folder if needed.</summary>
    public static void WriteAllText(string path, string text) => WriteAllText(path, text, wrap: null);

    /// <summary>
    /// The write with a stream wrapper between the text and the temporary file, so tests can make the write
    /// fail after a number of bytes and check that the old content survives.
    /// </summary>
    internal static void WriteAllText(string path, string text, Func<Stream, Stream>? wrap)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoBom.GetBytes(text), wrap);
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, creating its folder if needed.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, wrap: null);

    private static void Write(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var target = wrap?.Invoke(file) ?? file;
                target.Write(bytes);
                target.Flush();
                // Flush(true) asks the OS to put the bytes on the disk before the rename makes them visible,
                // so a power cut cannot leave a renamed but empty file.
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        SyncFolder(folder);
    }

    /// <summary>
    /// Deletes the temporary files that writes interrupted by a crash or a kill left in <paramref name="folder"/>
    /// and its sub-folders; returns how many were removed. Called at start, before anything is written.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix, SearchOption.AllDirectories))
        {
            if (IsTemporaryName(Path.GetFileName(path)) && TryDelete(path))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>True for the names this class gives its temporary files: ".name.&lt;32 hex digits&gt;.tmp".</summary>
    internal static bool IsTemporaryName(string name)
    {
        const int Hex = 32;
        if (name.Length < 1 + 1 + 1 + Hex + TempSuffix.Length || name[0] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }

        var id = name.AsSpan(name.Length - TempSuffix.Length - Hex, Hex);
        if (name[name.Length - TempSuffix.Length - Hex - 1] != '.')
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    // The rename is only durable once the folder's entry is on the disk; on Unix that takes an fsync of the
    // folder itself. Filesystems that cannot sync a folder answer with an error, which is ignored.
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            // The path as a zero-terminated UTF-8 string, opened read-only (flag 0 on every Unix).
            var name = Encoding.UTF8.GetBytes(folder + "\0");
            var fd = Open(name, 0);
            if (fd < 0)
            {
                return;
            }

            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without these calls keeps the rename in its cache; the file itself is already synced.
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
