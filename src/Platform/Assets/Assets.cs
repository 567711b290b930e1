namespace Mergefall.Platform.Assets;

/// <summary>The configuration assets of the current world, for game code.</summary>
public static class Assets
{
    private static AssetLibrary Library =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<AssetLibrary>();

    /// <summary>The asset at <paramref name="path"/> ("Levels/Level 3"), shared by every caller; null (logged) when missing.</summary>
    public static T? Load<T>(string path) where T : Asset => Library.Load<T>(path);

    /// <summary>A new instance read from the file at <paramref name="path"/>, changed by no one else; null when missing.</summary>
    public static T? LoadCopy<T>(string path) where T : Asset => Library.LoadCopy<T>(path);

    /// <summary>Every asset of type <typeparamref name="T"/> (or derived) in the folder and its sub-folders, by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : Asset => Library.LoadAll<T>(folder);
}
