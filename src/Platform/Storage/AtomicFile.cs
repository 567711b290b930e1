using System.Text;

namespace Mergefall.Platform.Storage;

/// <summary>
/// The one way files in the data folder are written: the text goes to a temporary file beside the target,
/// is flushed to the disk, and the temporary file is renamed over the target. A crash or an error part-way
/// leaves the old file whole.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8), creating its folder if needed.</summary>
    public static void WriteAllText(string path, string text) => WriteAllText(path, text, wrap: null);

    /// <summary>
    /// The write with a stream wrapper between the text and the temporary file, so tests can make the write
    /// fail after a number of bytes and check that the old content survives.
    /// </summary>
    internal static void WriteAllText(string path, string text, Func<Stream, Stream>? wrap)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(text);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                var target = wrap?.Invoke(file) ?? file;
                target.Write(bytes, 0, bytes.Length);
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
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
