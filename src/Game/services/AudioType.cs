namespace Mergefall.Game.Services;

/// <summary>Sound kinds of the sound table.</summary>
public enum AudioType
{
    Default = 0,
}
