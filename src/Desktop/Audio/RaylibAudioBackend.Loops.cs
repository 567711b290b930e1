using Mergefall.Platform.Audio;
using Raylib_cs;

namespace Mergefall.Desktop.Audio;

/// <summary>
/// Looping clips as device streams. A sound restarted after it ends leaves a gap of up to a frame at every round;
/// a stream is fed from the clip, wrapping at its end, so the loop is seamless. The feed writes into one scratch
/// buffer, so steady play allocates nothing.
/// </summary>
internal sealed unsafe partial class RaylibAudioBackend
{
    // Frames per stream buffer: at 22.05 kHz about 0.19 s, so a slow frame never starves the device.
    private const int StreamFrames = 4096;

    private readonly Dictionary<int, LoopStream> _loops = [];
    private readonly List<int> _endedLoops = [];
    private float[] _scratch = new float[StreamFrames * 2];

    private bool TryStartLoop(AudioVoice voice, AudioClip clip, float volume, float pitch)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return false;
        }

        var loop = new LoopStream(stream, clip);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.SetAudioStreamPitch(stream, pitch);
        Feed(loop);
        Raylib.PlayAudioStream(stream);
        _loops[voice.Id] = loop;
        return true;
    }

    private void UpdateLoops()
    {
        foreach (var (id, loop) in _loops)
        {
            var voice = new AudioVoice(id);
            if (!loop.Paused && !_clock.IsPlaying(voice) && _clock.GetTime(voice) == 0f)
            {
                // The bookkeeping says the sound is over (a loop switched off has played its last round).
                _endedLoops.Add(id);
            }
            else if (!loop.Paused)
            {
                Feed(loop);
            }
        }

        foreach (var id in _endedLoops)
        {
            StopLoop(id);
        }

        _endedLoops.Clear();
    }

    // Fills every buffer the device has finished with, from where the clip was left; silence past the end
    // of a clip that no longer loops.
    private void Feed(LoopStream loop)
    {
        var channels = loop.Clip.Channels;
        var need = StreamFrames * channels;
        if (_scratch.Length < need)
        {
            _scratch = new float[need];
        }

        var samples = loop.Clip.Samples;
        var total = loop.Clip.SampleCount;
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            for (var f = 0; f < StreamFrames; f++)
            {
                if (loop.Frame >= total)
                {
                    if (!loop.Loop || total == 0)
                    {
                        Array.Clear(_scratch, f * channels, (StreamFrames - f) * channels);
                        break;
                    }

                    loop.Frame = 0;
                }

                samples.Slice(loop.Frame * channels, channels).CopyTo(_scratch.AsSpan(f * channels, channels));
                loop.Frame++;
            }

            fixed (float* data = _scratch)
            {
                Raylib.UpdateAudioStream(loop.Stream, data, StreamFrames);
            }
        }
    }

    private void PauseLoop(int id, bool paused)
    {
        if (_loops.TryGetValue(id, out var loop))
        {
            loop.Paused = paused;
            if (paused)
            {
                Raylib.PauseAudioStream(loop.Stream);
            }
            else
            {
                Raylib.ResumeAudioStream(loop.Stream);
            }
        }
    }

    private void StopLoop(int id)
    {
        if (_loops.Remove(id, out var loop))
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
    }

    private void StopLoopsOf(AudioClip clip)
    {
        foreach (var (id, loop) in _loops)
        {
            if (ReferenceEquals(loop.Clip, clip))
            {
                _endedLoops.Add(id);
            }
        }

        foreach (var id in _endedLoops)
        {
            _clock.Stop(new AudioVoice(id));
            StopLoop(id);
        }

        _endedLoops.Clear();
    }

    private void StopAllLoops()
    {
        foreach (var loop in _loops.Values)
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }

        _loops.Clear();
    }

    private sealed class LoopStream(AudioStream stream, AudioClip clip)
    {
        public AudioStream Stream { get; } = stream;

        public AudioClip Clip { get; } = clip;

        public int Frame { get; set; }

        public bool Loop { get; set; } = true;

        public bool Paused { get; set; }
    }
}
