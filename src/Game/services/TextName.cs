namespace Mergefall.Game.Services;

/// <summary>The names of the texts an updater can write.</summary>
public enum TextName
{
    Default = 0,
}
