namespace Mergefall.Platform.Audio;

/// <summary>
/// What plays sounds: the silent, time-keeping backend in tests and headless runs, a device backend in the
/// window. Volumes given here are final (source volume times the master volume). Playback runs in real time:
/// the game's time scale does not slow or stop it.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip ahead of its first play (playing an unprepared clip prepares it).</summary>
    void Load(AudioClip clip);

    void Unload(AudioClip clip);

    /// <summary>Starts a sound and returns its handle (<see cref="AudioVoice.None"/> when it cannot play).</summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Playback speed: 2 plays twice as fast, and the sound ends in half the time.</summary>
    void SetPitch(AudioVoice voice, float pitch);

    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>True while the sound plays: false once it ended, was stopped, or while paused.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Seconds into the clip (0 for a sound that is gone).</summary>
    float GetTime(AudioVoice voice);

    /// <summary>Called at the start of every frame with the real seconds since the last.</summary>
    void Update(float realDelta);
}
