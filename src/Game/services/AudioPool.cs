using Mergefall.Platform.Audio;

namespace Mergefall.Game.Services;

/// <summary>One pooled sound source and its kind.</summary>
public class AudioPool
{
    public AudioSource? sound;

    public AudioType audioType;

    /// <summary>The source's component that carries its row of the sound table.</summary>
    public PoolableSound? poolable;

    /// <summary>
    /// Counts the takes of this source. A scheduled return remembers the take it was made for and does nothing
    /// once the source has been returned and taken again by another sound.
    /// </summary>
    public int generation;
}
