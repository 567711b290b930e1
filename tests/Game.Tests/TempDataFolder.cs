/*
 * Gives a test its own data folder, named with a new GUID so that parallel tests do not share
 * files, and directs the world's DataFolder to it until disposal.
 */
using Mergefall.Platform;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Tests;

/// <summary>Points a world's data folder at a fresh temporary folder, removed again on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder(World world)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mergefall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        world.GetSystem<DataFolder>().FolderPath = Path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Bare file names in sorted order, so a test can compare the whole list.
    /// </summary>
    public string[] Files() => [.. Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order()!];

    public void Dispose()
    {
        try
        {
            // An IOException, such as one for a file still open or a folder already gone, is
            // swallowed so that cleanup does not fail a test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
