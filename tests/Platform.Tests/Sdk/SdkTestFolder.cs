using Mergefall.Platform.Storage;
using Mergefall.Platform.Web;

namespace Mergefall.Platform.Tests.Sdk;

/// <summary>
/// A fresh temporary folder for one test: a world's data folder lies in its "game" folder, a backend's beside
/// it. Removed afterwards, once SQLite has let go of the backend's database.
/// </summary>
internal sealed class SdkTestFolder(string prefix) : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix, Guid.NewGuid().ToString("N"));

    /// <summary>A world whose data folder is this folder's "game" and whose services are at <paramref name="services"/>.</summary>
    public World NewWorld(Uri? services = null)
    {
        var world = new World();
        world.GetSystem<DataFolder>().FolderPath = System.IO.Path.Combine(Path, "game");
        world.GetSystem<ServiceEndpoints>().ServicesUrl = services;
        return world;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
