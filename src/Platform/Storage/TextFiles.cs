using System.Globalization;

namespace Mergefall.Platform.Storage;

/// <summary>
/// Whole-file text access for game services that keep their own files in the data folder.
/// Writes go through <see cref="AtomicFile"/>, so a file is always either its old or its new content.
/// </summary>
public static class TextFiles
{
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The file's whole text (UTF-8), or "" when it does not exist.</summary>
    public static string ReadAllText(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    public static void WriteAllText(string path, string text) => AtomicFile.WriteAllText(path, text);

    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Moves a file that could not be used out of the way, to "name.bad-yyyyMMdd-HHmmss" (UTC) beside it, so that
    /// nothing in it is lost when a fresh file takes its place. Returns the backup's path, or null.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.bad-{stamp}";
        for (var n = 2; File.Exists(backup); n++)
        {
            backup = $"{path}.bad-{stamp}-{n}";
        }

        File.Move(path, backup);
        return backup;
    }
}
