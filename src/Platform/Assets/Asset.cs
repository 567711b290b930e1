namespace Mergefall.Platform.Assets;

/// <summary>
/// A configuration asset: a plain class with public fields, filled from a JSON file under the content root.
/// <see cref="Name"/> and <see cref="Path"/> come from the file and are not part of its JSON.
/// </summary>
public abstract class Asset
{
    /// <summary>The file name without ".json" (for assets made in code, whatever the code sets).</summary>
    public string Name { get; set; } = "";

    /// <summary>The path under the content root without ".json", with "/" between folders ("Levels/Level 3").</summary>
    public string Path { get; internal set; } = "";

    /// <summary>What other records write to name this asset: its path, or its name for assets made in code.</summary>
    internal string ReferenceName => Path.Length > 0 ? Path : Name;

    /// <summary>
    /// Called once the fields are read from the file. Returns why the asset cannot be used, or null: a refused
    /// asset is logged and loads as none, so one bad value never reaches the code that would fail on it.
    /// </summary>
    protected virtual string? OnLoaded() => null;

    internal string? CheckLoaded() => OnLoaded();

    public override string ToString() => $"{GetType().Name} \"{ReferenceName}\"";
}
