namespace Mergefall.Platform.Audio;

/// <summary>
/// Builds short sounds from recipes: tones and sweeps of the basic waveforms, white noise, envelopes,
/// mixing and joining, over mono float buffers. The recipes at the end are the game's stock sounds.
/// Everything is deterministic: noise comes from its own seeded generator.
/// </summary>
public static class ClipSynth
{
    /// <summary>The sample rate of synthesized clips unless one is given.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate) =>
        Sweep(wave, frequency, frequency, seconds, amplitude, sampleRate);

    /// <summary>A tone whose pitch glides from one frequency to another (evenly in octaves, as the ear hears it).</summary>
    public static float[] Sweep(Waveform wave, float fromFrequency, float toFrequency, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fromFrequency);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toFrequency);
        var buffer = new float[FrameCount(seconds, sampleRate)];
        var ratio = toFrequency / fromFrequency;
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = buffer.Length > 1 ? i / (double)(buffer.Length - 1) : 0.0;
            var frequency = fromFrequency * Math.Pow(ratio, t);
            buffer[i] = amplitude * Shape(wave, (float)phase);
            phase += frequency / sampleRate;
            phase -= Math.Floor(phase);
        }

        return buffer;
    }

    /// <summary>White noise; the same seed gives the same noise.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var buffer = new float[FrameCount(seconds, sampleRate)];
        var state = (uint)seed | 1u;
        for (var i = 0; i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            buffer[i] = amplitude * ((state / (float)uint.MaxValue * 2f) - 1f);
        }

        return buffer;
    }

    public static float[] Silence(float seconds, int sampleRate = DefaultSampleRate) => new float[FrameCount(seconds, sampleRate)];

    /// <summary>Shapes the buffer's loudness in place and returns it.</summary>
    public static float[] ApplyEnvelope(float[] signal, Envelope envelope, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var length = signal.Length / (float)sampleRate;
        for (var i = 0; i < signal.Length; i++)
        {
            signal[i] *= envelope.GainAt(i / (float)sampleRate, length);
        }

        return signal;
    }

    /// <summary>Scales the buffer in place and returns it.</summary>
    public static float[] Gain(float[] signal, float gain)
    {
        ArgumentNullException.ThrowIfNull(signal);
        for (var i = 0; i < signal.Length; i++)
        {
            signal[i] *= gain;
        }

        return signal;
    }

    /// <summary>Softens the highs in place (one-pole low-pass at <paramref name="cutoff"/> Hz) and returns the buffer.</summary>
    public static float[] LowPass(float[] signal, float cutoff, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
        var y = 0f;
        for (var i = 0; i < signal.Length; i++)
        {
            y += k * (signal[i] - y);
            signal[i] = y;
        }

        return signal;
    }

    /// <summary>The sum of the buffers, as long as the longest.</summary>
    public static float[] Mix(params float[][] signals)
    {
        ArgumentNullException.ThrowIfNull(signals);
        var length = 0;
        foreach (var s in signals)
        {
            length = Math.Max(length, s.Length);
        }

        var result = new float[length];
        foreach (var s in signals)
        {
            for (var i = 0; i < s.Length; i++)
            {
                result[i] += s[i];
            }
        }

        return result;
    }

    /// <summary>The buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var length = 0;
        foreach (var p in parts)
        {
            length += p.Length;
        }

        var result = new float[length];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }

        return result;
    }

    /// <summary>A mono clip of the buffer, each sample clamped to [-1, 1].</summary>
    public static AudioClip ToClip(string name, float[] mono, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(mono);
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = Math.Clamp(mono[i], -1f, 1f);
        }

        return new AudioClip(name, mono, 1, sampleRate);
    }

    /// <summary>A short rising bubble pop (0.09 s).</summary>
    public static AudioClip Pop() => ToClip(
        "pop",
        ApplyEnvelope(Sweep(Waveform.Sine, 420f, 1300f, 0.09f, 0.8f), new Envelope(0.004f, 0.03f, 0.5f, 0.04f)));

    /// <summary>The two-note coin chime (0.33 s).</summary>
    public static AudioClip Coin() => ToClip(
        "coin",
        Concat(
            ApplyEnvelope(Tone(Waveform.Square, 988f, 0.08f, 0.3f), new Envelope(0.002f, 0.02f, 0.8f, 0.01f)),
            ApplyEnvelope(Tone(Waveform.Square, 1319f, 0.25f, 0.3f), new Envelope(0.002f, 0.05f, 0.6f, 0.18f))));

    /// <summary>A dry interface click (0.03 s).</summary>
    public static AudioClip Click() => ToClip(
        "click",
        ApplyEnvelope(
            Mix(Noise(0.03f, 0.5f, seed: 11), Tone(Waveform.Triangle, 1800f, 0.03f, 0.5f)),
            new Envelope(0.001f, 0.012f, 0.1f, 0.015f)));

    /// <summary>A soft rush of air (0.35 s).</summary>
    public static AudioClip Whoosh() => ToClip(
        "whoosh",
        ApplyEnvelope(Gain(LowPass(Noise(0.35f, 1f, seed: 23), 1200f), 2.5f), new Envelope(0.14f, 0.05f, 0.8f, 0.16f)));

    /// <summary>A low knock with a crunch, for breaking things (0.25 s).</summary>
    public static AudioClip Thud() => ToClip(
        "thud",
        ApplyEnvelope(
            Mix(Sweep(Waveform.Sine, 160f, 55f, 0.25f, 0.9f), LowPass(Noise(0.25f, 0.6f, seed: 37), 2500f)),
            new Envelope(0.003f, 0.08f, 0.35f, 0.12f)));

    private static int FrameCount(float seconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        return (int)MathF.Round(seconds * sampleRate);
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => (4f * MathF.Abs(phase - 0.5f)) - 1f,
        Waveform.Saw => (2f * phase) - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };
}
