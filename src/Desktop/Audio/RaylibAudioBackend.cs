using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Raylib_cs;

namespace Mergefall.Desktop.Audio;

/// <summary>
/// Plays clips on the sound device through raylib. Each clip is uploaded once; overlapping plays of a clip use
/// aliases that share its samples. Playback position, ends and loops are kept by a silent backend running beside
/// the device, so the game sees the same timing with or without a device. Every device call is guarded: an
/// invalid sound is never played, stopped or aliased (aliasing an invalid sound would crash the process).
/// Looping clips play as streams fed from the clip (see the loops part), so a loop has no gap at its seam.
/// </summary>
internal sealed unsafe partial class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private readonly SilentAudioBackend _clock = new();
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> _voices = [];
    private readonly List<int> _ended = [];

    private RaylibAudioBackend()
    {
    }

    /// <summary>
    /// Opens the default playback device. Without one, returns null after logging one line; the caller keeps the
    /// silent backend. The device library's own complaints are muted while it is tried.
    /// </summary>
    public static RaylibAudioBackend? TryOpen()
    {
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("Audio: no playback device; the game runs silently.");
            return null;
        }

        Debug.Log("Audio: playback device opened.");
        return new RaylibAudioBackend();
    }

    public void Load(AudioClip clip) => SoundsOf(clip);

    public void Unload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        StopLoopsOf(clip);
        if (!_clips.Remove(clip, out var sounds))
        {
            return;
        }

        foreach (var (id, playing) in _voices)
        {
            if (ReferenceEquals(playing.Clip, clip))
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _clock.Stop(new AudioVoice(id));
            _voices.Remove(id);
        }

        _ended.Clear();
        sounds.Dispose();
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = _clock.Play(clip, volume, pitch, loop);
        if (loop && TryStartLoop(voice, clip, volume, pitch))
        {
            return voice;
        }

        var sounds = SoundsOf(clip);
        var slot = sounds.TakeSlot(_voices);
        if (slot >= 0)
        {
            var s = sounds.Slots[slot];
            Raylib.SetSoundVolume(s, volume);
            Raylib.SetSoundPitch(s, pitch);
            Raylib.PlaySound(s);
            _voices[voice.Id] = new Playing(clip, slot, loop, false);
            sounds.Owners[slot] = voice.Id;
        }

        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        _clock.Stop(voice);
        StopLoop(voice.Id);
        if (_voices.Remove(voice.Id, out var p))
        {
            var sounds = _clips[p.Clip];
            Raylib.StopSound(sounds.Slots[p.Slot]);
            sounds.Owners[p.Slot] = 0;
        }
    }

    public void Pause(AudioVoice voice)
    {
        _clock.Pause(voice);
        PauseLoop(voice.Id, true);
        if (_voices.TryGetValue(voice.Id, out var p))
        {
            Raylib.PauseSound(_clips[p.Clip].Slots[p.Slot]);
            _voices[voice.Id] = p with { Paused = true };
        }
    }

    public void Resume(AudioVoice voice)
    {
        _clock.Resume(voice);
        PauseLoop(voice.Id, false);
        if (_voices.TryGetValue(voice.Id, out var p))
        {
            Raylib.ResumeSound(_clips[p.Clip].Slots[p.Slot]);
            _voices[voice.Id] = p with { Paused = false };
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        _clock.SetVolume(voice, volume);
        if (_loops.TryGetValue(voice.Id, out var loopStream))
        {
            Raylib.SetAudioStreamVolume(loopStream.Stream, volume);
        }

        if (_voices.TryGetValue(voice.Id, out var p))
        {
            Raylib.SetSoundVolume(_clips[p.Clip].Slots[p.Slot], volume);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        _clock.SetPitch(voice, pitch);
        if (_loops.TryGetValue(voice.Id, out var loopStream))
        {
            Raylib.SetAudioStreamPitch(loopStream.Stream, pitch);
        }

        if (_voices.TryGetValue(voice.Id, out var p))
        {
            Raylib.SetSoundPitch(_clips[p.Clip].Slots[p.Slot], pitch);
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        _clock.SetLoop(voice, loop);
        if (_loops.TryGetValue(voice.Id, out var loopStream))
        {
            loopStream.Loop = loop;
        }

        if (_voices.TryGetValue(voice.Id, out var p))
        {
            _voices[voice.Id] = p with { Loop = loop };
        }
    }

    public bool IsPlaying(AudioVoice voice) => _clock.IsPlaying(voice);

    public float GetTime(AudioVoice voice) => _clock.GetTime(voice);

    public void Update(float realDelta)
    {
        _clock.Update(realDelta);
        UpdateLoops();
        foreach (var (id, p) in _voices)
        {
            var voice = new AudioVoice(id);
            var sound = _clips[p.Clip].Slots[p.Slot];
            if (!_clock.IsPlaying(voice) && _clock.GetTime(voice) == 0f && !p.Paused)
            {
                // The bookkeeping says the sound is over.
                _ended.Add(id);
            }
            else if (p.Loop && !p.Paused && !Raylib.IsSoundPlaying(sound))
            {
                // Device sounds do not loop by themselves: start the next round.
                Raylib.PlaySound(sound);
            }
        }

        foreach (var id in _ended)
        {
            if (_voices.Remove(id, out var p))
            {
                var sounds = _clips[p.Clip];
                Raylib.StopSound(sounds.Slots[p.Slot]);
                sounds.Owners[p.Slot] = 0;
            }
        }

        _ended.Clear();
    }

    public void Dispose()
    {
        StopAllLoops();
        foreach (var sounds in _clips.Values)
        {
            sounds.Dispose();
        }

        _clips.Clear();
        _voices.Clear();
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(Upload(clip));
            _clips[clip] = sounds;
        }

        return sounds;
    }

    private static Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        var bytes = (nuint)(samples.Length * sizeof(float));
        var data = System.Runtime.InteropServices.NativeMemory.Alloc(bytes == 0 ? 1 : bytes);
        try
        {
            samples.CopyTo(new Span<float>(data, samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    private readonly record struct Playing(AudioClip Clip, int Slot, bool Loop, bool Paused);

    /// <summary>A clip's uploaded sound and the aliases made for overlapping plays; owners are voice ids (0 free).</summary>
    private sealed class ClipSounds : IDisposable
    {
        public ClipSounds(Sound sound)
        {
            Slots.Add(sound);
            Owners.Add(0);
        }

        public List<Sound> Slots { get; } = [];

        public List<int> Owners { get; } = [];

        /// <summary>A free slot, a new alias, or the oldest slot taken over; -1 when the clip could not be uploaded.</summary>
        public int TakeSlot(Dictionary<int, Playing> voices)
        {
            if (!Raylib.IsSoundValid(Slots[0]))
            {
                return -1;
            }

            for (var i = 0; i < Slots.Count; i++)
            {
                if (Owners[i] == 0)
                {
                    return i;
                }
            }

            if (Slots.Count < MaxVoicesPerClip)
            {
                var alias = Raylib.LoadSoundAlias(Slots[0]);
                if (Raylib.IsSoundValid(alias))
                {
                    Slots.Add(alias);
                    Owners.Add(0);
                    return Slots.Count - 1;
                }
            }

            // Every slot busy: the oldest voice gives way.
            var oldest = 0;
            for (var i = 1; i < Owners.Count; i++)
            {
                if (Owners[i] < Owners[oldest])
                {
                    oldest = i;
                }
            }

            voices.Remove(Owners[oldest]);
            Raylib.StopSound(Slots[oldest]);
            Owners[oldest] = 0;
            return oldest;
        }

        public void Dispose()
        {
            for (var i = Slots.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(Slots[i]);
            }

            if (Raylib.IsSoundValid(Slots[0]))
            {
                Raylib.UnloadSound(Slots[0]);
            }

            Slots.Clear();
            Owners.Clear();
        }
    }
}
