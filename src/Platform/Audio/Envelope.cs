namespace Mergefall.Platform.Audio;

/// <summary>
/// A loudness shape over a sound: rise from 0 to 1 in <paramref name="Attack"/> seconds, fall to
/// <paramref name="Sustain"/> (a level, 0 to 1) in <paramref name="Decay"/> seconds, hold, and fade to 0
/// over the last <paramref name="Release"/> seconds of the sound.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The gain at <paramref name="time"/> seconds into a sound <paramref name="length"/> seconds long.</summary>
    public float GainAt(float time, float length)
    {
        float gain;
        if (time < Attack)
        {
            gain = time / Attack;
        }
        else if (time < Attack + Decay)
        {
            gain = 1f + ((Sustain - 1f) * ((time - Attack) / Decay));
        }
        else
        {
            gain = Sustain;
        }

        var left = length - time;
        if (Release > 0f && left < Release)
        {
            gain *= Math.Max(0f, left / Release);
        }

        return gain;
    }
}
