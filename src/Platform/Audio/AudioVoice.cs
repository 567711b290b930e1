namespace Mergefall.Platform.Audio;

/// <summary>
/// A handle to one playing sound in a backend. Ids are never reused, so a handle kept after its sound ended
/// can only miss, never reach a later sound.
/// </summary>
public readonly record struct AudioVoice(int Id)
{
    /// <summary>The handle of no sound.</summary>
    public static AudioVoice None => default;

    public bool IsValid => Id > 0;
}
