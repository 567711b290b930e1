using System.Numerics;
using Mergefall.Platform.Audio;

namespace Mergefall.Game.Services;

/// <summary>One row of the sound table: the clip of a sound kind and how it plays.</summary>
public class AudioContainer
{
    public AudioType type;

    public AudioClip? clip;

    /// <summary>Lowest (x) and highest (y) pitch of a play.</summary>
    public Vector2 pitchRange = new(1f, 1f);

    public float clipVolume = 1f;

    public bool loop;
}
