namespace Mergefall.Platform.Assets;

/// <summary>Read-only text files shipped under the content root (content/Resources), by name without extension.</summary>
public static class TextAssets
{
    private static readonly string[] Extensions = [".json", ".txt", ""];

    /// <summary>The text of the asset at <paramref name="path"/> ("Levels/Data"), or "" when there is none.</summary>
    public static string Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var root = (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<AssetLibrary>().ContentRoot;
        var rootFull = Path.GetFullPath(root);
        foreach (var ext in Extensions)
        {
            var file = Path.GetFullPath(Path.Combine(rootFull, path + ext));
            // A name must not reach outside the content root.
            if (!file.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Debug.LogWarning($"Text asset \"{path}\" lies outside the content folder and is not read.");
                return "";
            }

            if (File.Exists(file))
            {
                return File.ReadAllText(file);
            }
        }

        return "";
    }
}
