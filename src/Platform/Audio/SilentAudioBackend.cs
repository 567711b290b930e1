/*
 * Keeps the live sounds packed at the front of one array and finds them by id, so nothing is ever
 * sent to a device. Play appends an entry and returns its id as the handle; the other calls look
 * that id up and do nothing, or return false or 0, once the entry is gone. Time moves only in
 * Update, which advances each unpaused sound and drops the non-looping ones that reach their
 * clip's end.
 */
namespace Mergefall.Platform.Audio;

/// <summary>
/// A backend that plays nothing but keeps each sound's playback position in real time, so sources report
/// their end exactly as a device would. A device backend can keep one beside it for the same bookkeeping.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// Slots 0 to _count - 1 are live and the rest are cleared. Removal reorders entries, so an
    /// index holds only until the next removal; keep the id instead.
    /// </summary>
    private Voice[] _voices = new Voice[16];
    private int _count;
    /// <summary>
    /// Starts at 1 because id 0 is AudioVoice.None, which IsValid rejects.
    /// </summary>
    private int _nextId = 1;

    /// <summary>Sounds still playing or paused.</summary>
    public int VoiceCount => _count;

    public void Load(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public void Unload(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_count == _voices.Length)
        {
            Array.Resize(ref _voices, _voices.Length * 2);
        }

        var id = _nextId++;
        _voices[_count++] = new Voice { Id = id, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            RemoveAt(i);
        }
    }

    public void Pause(AudioVoice voice) => SetPaused(voice, true);

    public void Resume(AudioVoice voice) => SetPaused(voice, false);

    public void SetVolume(AudioVoice voice, float volume)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices[i].Volume = volume;
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices[i].Pitch = pitch;
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices[i].Loop = loop;
        }
    }

    public bool IsPlaying(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 && !_voices[i].Paused;
    }

    public float GetTime(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 ? _voices[i].Position : 0f;
    }

    /// <summary>The volume a sound plays at (0 for one that is gone).</summary>
    public float VolumeOf(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 ? _voices[i].Volume : 0f;
    }

    public float PitchOf(AudioVoice voice)
    {
        var i = IndexOf(voice);
        return i >= 0 ? _voices[i].Pitch : 0f;
    }

    public void Update(float realDelta)
    {
        if (realDelta <= 0f)
        {
            return;
        }

        var i = 0;
        while (i < _count)
        {
            // A ref, so the changes land in the array and not in a copy of the struct.
            ref var v = ref _voices[i];
            if (!v.Paused)
            {
                // Pitch scales the step: 0.5 s at pitch 2 advances 1 s. A negative pitch counts as
                // 0, so a position never runs backwards.
                v.Position += realDelta * Math.Max(0f, v.Pitch);
                var length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (!v.Loop)
                    {
                        RemoveAt(i);
                        // Slot i now holds the former last voice, which has not been advanced yet,
                        // so i must stay put.
                        continue;
                    }

                    // The overshoot carries into the next round: 2.3 s in a 2 s clip becomes 0.3
                    // s. An empty clip is kept at 0, since a remainder by zero would be NaN.
                    v.Position = length > 0f ? v.Position % length : 0f;
                }
            }

            i++;
        }
    }

    private void SetPaused(AudioVoice voice, bool paused)
    {
        var i = IndexOf(voice);
        if (i >= 0)
        {
            _voices[i].Paused = paused;
        }
    }

    private int IndexOf(AudioVoice voice)
    {
        if (!voice.IsValid)
        {
            return -1;
        }

        for (var i = 0; i < _count; i++)
        {
            if (_voices[i].Id == voice.Id)
            {
                return i;
            }
        }

        return -1;
    }

    private void RemoveAt(int i)
    {
        // Fills the gap with the last voice instead of shifting the rest: removing slot 0 of three
        // moves slot 2 there. Clearing the vacated slot lets go of its clip.
        _voices[i] = _voices[--_count];
        _voices[_count] = default;
    }

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
    }
}
