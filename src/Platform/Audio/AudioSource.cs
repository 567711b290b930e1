using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Audio;

/// <summary>
/// Plays clips on its object. <see cref="Play"/> plays <see cref="Clip"/> (restarting it), <see cref="PlayOneShot"/>
/// layers extra sounds; <see cref="Stop"/> ends both. Playback runs in real time, not slowed or stopped by
/// the game's time scale, and <see cref="IsPlaying"/> turns false when a non-looping clip ends. Enabling a
/// <see cref="PlayOnAwake"/> source plays it; disabling or deactivating it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = [];
    private AudioSystem? _system;
    private AudioVoice _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private bool _paused;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; applies to the sounds playing now too.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed, 0 to 3: 2 plays an octave up and ends in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0f, 3f);
            if (_voice.IsValid)
            {
                Backend.SetPitch(_voice, _pitch);
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice.IsValid)
            {
                Backend.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the clip or a one-shot plays (false while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_voice.IsValid && Backend.IsPlaying(_voice))
            {
                return true;
            }

            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (Backend.IsPlaying(_oneShots[i].Voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time => _voice.IsValid ? Backend.GetTime(_voice) : 0f;

    private AudioSystem System => _system ??= World.GetSystem<AudioSystem>();

    private IAudioBackend Backend => System.Backend;

    /// <summary>Plays <see cref="Clip"/> from its start; a disabled source or one without a clip plays nothing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Cannot play {this}: it is disabled.");
            return;
        }

        StopVoice(ref _voice);
        _paused = false;
        if (Clip != null)
        {
            _voice = Backend.Play(Clip, FinalVolume(1f), _pitch, _loop);
        }
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Cannot play {this}: it is disabled.");
            return;
        }

        PruneOneShots();
        var scale = Math.Max(0f, volumeScale);
        _oneShots.Add((Backend.Play(clip, FinalVolume(scale), _pitch, loop: false), scale));
    }

    /// <summary>Ends the clip and every one-shot.</summary>
    public void Stop()
    {
        StopVoice(ref _voice);
        for (var i = 0; i < _oneShots.Count; i++)
        {
            Backend.Stop(_oneShots[i].Voice);
        }

        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds every sound where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        _paused = true;
        ForEachVoice(static (b, v) => b.Pause(v));
    }

    public void UnPause()
    {
        _paused = false;
        ForEachVoice(static (b, v) => b.Resume(v));
    }

    internal void ApplyVolume()
    {
        if (_system == null)
        {
            return;
        }

        if (_voice.IsValid)
        {
            Backend.SetVolume(_voice, FinalVolume(1f));
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            Backend.SetVolume(_oneShots[i].Voice, FinalVolume(_oneShots[i].Scale));
        }
    }

    protected internal override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        System.Remove(this);
    }

    private float FinalVolume(float scale) => _mute ? 0f : _volume * scale * System.MasterVolume;

    private void StopVoice(ref AudioVoice voice)
    {
        if (voice.IsValid)
        {
            Backend.Stop(voice);
            voice = AudioVoice.None;
        }
    }

    private void PruneOneShots()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Backend.IsPlaying(_oneShots[i].Voice) && !_paused)
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void ForEachVoice(Action<IAudioBackend, AudioVoice> action)
    {
        var backend = Backend;
        if (_voice.IsValid)
        {
            action(backend, _voice);
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            action(backend, _oneShots[i].Voice);
        }
    }
}
