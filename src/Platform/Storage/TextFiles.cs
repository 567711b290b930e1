using System.Globalization;
using System.Text;

namespace Mergefall.Platform.Storage;

/// <summary>
/// Whole-file text access for game services that keep their own files in the data folder.
/// Writes go through <see cref="AtomicFile"/>, so a file is always either its old or its new content.
/// Reads take regular files only and decode strictly, so a file that cannot be read exactly fails loudly
/// instead of reading as something else.
/// </summary>
public static class TextFiles
{
    /// <summary>Files larger than this are not read: no data file of the game comes near it.</summary>
    public const long MaxReadBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when a file (not a folder) stands at the path.</summary>
    public static bool Exists(string path)
    {
        // A write handed to the background writer counts as done for every reader of the process.
        SnapshotFile.WaitForWritesTo(path);
        return File.Exists(path);
    }

    /// <summary>True when a folder stands where a file is expected.</summary>
    public static bool IsFolder(string path) => Directory.Exists(path);

    /// <summary>
    /// The file's whole text (UTF-8, a leading byte-order mark dropped), or "" when it does not exist or is empty.
    /// Throws <see cref="IOException"/> for a file that is too large or not valid UTF-8.
    /// </summary>
    public static string ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new IOException($"\"{path}\" is not valid UTF-8 text: {e.Message}", e);
        }
    }

    /// <summary>
    /// The file's whole content, or nothing when it does not exist, is empty or is not a regular file. Throws
    /// <see cref="IOException"/> for a file larger than <see cref="MaxReadBytes"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        SnapshotFile.WaitForWritesTo(path);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            // A named pipe or a device reports no length; opening one would wait for a writer, so it reads as empty.
            return [];
        }

        if (info.Length > MaxReadBytes)
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"\"{path}\" is {info.Length} bytes, more than the {MaxReadBytes} a data file may have"));
        }

        return File.ReadAllBytes(path);
    }

    public static void WriteAllText(string path, string text) => AtomicFile.WriteAllText(path, text);

    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Moves a file (or a folder standing in its place) that could not be used out of the way, to
    /// "name.bad-yyyyMMdd-HHmmss" (UTC) beside it, so that nothing in it is lost when a fresh file takes its place.
    /// Returns the backup's path, or null when nothing was there.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var folder = Directory.Exists(path);
        if (!folder && !File.Exists(path))
        {
            return null;
        }

        var backup = BackupPath(path);
        if (folder)
        {
            Directory.Move(path, backup);
        }
        else
        {
            File.Move(path, backup);
        }

        return backup;
    }

    /// <summary>
    /// Keeps a copy of a file that was read only in part as "name.bad-yyyyMMdd-HHmmss" beside it; the file itself
    /// stays until the next write replaces it, so a crash before that write loses nothing. Returns the copy's path,
    /// or null when there is no file.
    /// </summary>
    public static string? CopyAside(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var backup = BackupPath(path);
        File.Copy(path, backup);
        return backup;
    }

    private static string BackupPath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.bad-{stamp}";
        for (var n = 2; File.Exists(backup) || Directory.Exists(backup); n++)
        {
            backup = $"{path}.bad-{stamp}-{n}";
        }

        return backup;
    }
}
