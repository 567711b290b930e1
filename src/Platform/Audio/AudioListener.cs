namespace Mergefall.Platform.Audio;

/// <summary>The current world's master volume, for game code.</summary>
public static class AudioListener
{
    private static AudioSystem System =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).GetSystem<AudioSystem>();

    /// <summary>Scales every sound, 0 to 1.</summary>
    public static float Volume
    {
        get => System.MasterVolume;
        set => System.MasterVolume = value;
    }
}
