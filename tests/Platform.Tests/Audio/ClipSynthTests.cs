/*
 * Checks the synthesiser by measuring the samples it returns: loudness as root mean square, pitch
 * by counting upward zero crossings, and length by sample count. The named recipes run through one
 * theory fed by Recipes, while tones, sweeps, mixing, noise and envelopes are checked with low
 * sample rates that keep the arithmetic easy to follow. The tests share no mutable state and can
 * run in any order.
 */
using Mergefall.Platform.Audio;

namespace Mergefall.Platform.Tests.Audio;

public sealed class ClipSynthTests
{
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s)
        {
            sum += x * x;
        }

        // An empty span gives 0 instead of the NaN that 0 / 0 would produce.
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// The first value must equal the name the recipe gives its clip, and the last is its length in
    /// seconds, compared to two decimals.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Recipes => new()
    {
        { "pop", ClipSynth.Pop, 0.09f },
        { "coin", ClipSynth.Coin, 0.33f },
        { "click", ClipSynth.Click, 0.03f },
        { "whoosh", ClipSynth.Whoosh, 0.35f },
        { "thud", ClipSynth.Thud, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void RecipesHaveTheirLengthAreAudibleAndInRange(string name, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 2);
        Assert.True(Rms(clip.Samples) > 0.05f, $"{name} is silent");
        foreach (var x in clip.Samples)
        {
            Assert.InRange(x, -1f, 1f);
        }

        // Envelopes start and end quietly, so the sound does not click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, name);
    }

    [Theory]
    [InlineData("sine", Waveform.Sine)]
    [InlineData("square", Waveform.Square)]
    [InlineData("triangle", Waveform.Triangle)]
    [InlineData("saw", Waveform.Saw)]
    public void ToneHasItsFrequencyAndLength(string name, Waveform wave)
    {
        var tone = ClipSynth.Tone(wave, 440f, 0.5f, 0.5f, 8000);
        Assert.Equal(4000, tone.Length);
        var rising = 0;
        for (var i = 1; i < tone.Length; i++)
        {
            // Needs a strictly negative sample before a non-negative one, so a cycle counts once
            // and a tone starting at 0 adds nothing for its start.
            if (tone[i - 1] < 0f && tone[i] >= 0f)
            {
                rising++;
            }
        }

        // 440 Hz for 0.5 s is 220 cycles; one either way allows for where the tone starts and
        // ends.
        Assert.InRange(rising, 219, 221);
        Assert.InRange(tone.Max(), 0.45f, 0.5f);
        Assert.True(Rms(tone) > 0.2f, name);
    }

    [Fact]
    public void SweepRisesFromStartToEndFrequency()
    {
        var sweep = ClipSynth.Sweep(Waveform.Sine, 100f, 400f, 1f, 1f, 8000);
        static int Crossings(ReadOnlySpan<float> s)
        {
            var n = 0;
            for (var i = 1; i < s.Length; i++)
            {
                n += s[i - 1] < 0f && s[i] >= 0f ? 1 : 0;
            }

            return n;
        }

        // 800 samples are 0.1 s. With a linear rise the first tenth averages 115 Hz, about 11.5
        // cycles, and the last 385 Hz, about 38.5.
        var firstTenth = Crossings(sweep.AsSpan(0, 800));
        var lastTenth = Crossings(sweep.AsSpan(7200, 800));
        Assert.InRange(firstTenth, 9, 12);
        Assert.InRange(lastTenth, 36, 41);
    }

    [Fact]
    public void MixConcatNoiseAndEnvelopeCombineAsSaid()
    {
        var a = ClipSynth.Tone(Waveform.Square, 100f, 0.1f, 0.25f, 1000);
        var b = ClipSynth.Silence(0.3f, 1000);
        // The inputs have 100 and 300 samples: a mix is as long as the longer one, a concatenation
        // as long as both.
        Assert.Equal(300, ClipSynth.Mix(a, b).Length);
        Assert.Equal(400, ClipSynth.Concat(a, b).Length);
        // Mixing adds without averaging: 0.25 + 0.25 = 0.5.
        Assert.Equal(0.5f, ClipSynth.Mix(a, a)[0]);

        Assert.Equal(ClipSynth.Noise(0.1f, seed: 5), ClipSynth.Noise(0.1f, seed: 5));
        Assert.NotEqual(ClipSynth.Noise(0.1f, seed: 5), ClipSynth.Noise(0.1f, seed: 6));

        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal((0f, 1f, 0.5f), (env.GainAt(0f, 1f), env.GainAt(0.1f, 1f), env.GainAt(0.5f, 1f)));
        // The 0.2 s release of a 1 s sound starts at 0.8 s, so at 0.9 s half of the 0.5 sustain is
        // left.
        Assert.Equal(0.25f, env.GainAt(0.9f, 1f), 5);
        Assert.Equal(0f, env.GainAt(1f, 1f));

        var clip = new AudioClip("stereo", new float[200], channels: 2, sampleRate: 100);
        // Samples are counted per channel: 200 values / 2 channels = 100, which is 1 s at 100 per
        // second. Three values cannot be shared out between two channels.
        Assert.Equal((100, 1f), (clip.SampleCount, clip.Length));
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], channels: 2));
    }
}
