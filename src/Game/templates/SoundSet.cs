using Mergefall.Platform;
using Mergefall.Platform.Audio;
using static Mergefall.Platform.Audio.ClipSynth;

namespace Mergefall.Game.Templates;

/// <summary>
/// The game's sounds, synthesized from code: a brick touch, a merge, a cube hit and break, a coin landing, a
/// button tap, a panel opening and a music loop. The sound table names them; each clip is made once per process
/// on first use and shared by every world, as clips never change.
/// </summary>
public static class SoundSet
{
    public const string BrickTouch = "brick_touch";
    public const string Merge = "merge";
    public const string CubeHit = "cube_hit";
    public const string CubeBreak = "cube_break";
    public const string CoinLand = "coin_land";
    public const string ButtonTap = "button_tap";
    public const string PanelOpen = "panel_open";
    public const string MusicLoop = "music_loop";

    /// <summary>The music's tempo: beats a minute.</summary>
    public const float MusicTempo = 104f;

    private const int MusicRate = 22050;

    private static readonly (string Name, Lazy<AudioClip> Clip)[] Clips =
    [
        (BrickTouch, new(MakeBrickTouch)),
        (Merge, new(MakeMerge)),
        (CubeHit, new(MakeCubeHit)),
        (CubeBreak, new(MakeCubeBreak)),
        (CoinLand, new(MakeCoinLand)),
        (ButtonTap, new(MakeButtonTap)),
        (PanelOpen, new(MakePanelOpen)),
        (MusicLoop, new(MakeMusicLoop)),
    ];

    /// <summary>Makes every clip of the set known to the world by name.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var library = world.GetSystem<AudioClipLibrary>();
        foreach (var (name, clip) in Clips)
        {
            library.Register(name, () => clip.Value);
        }
    }

    // A wooden tick: a short sine with a touch of its octave, like a marimba bar.
    private static AudioClip MakeBrickTouch() => ToClip(
        BrickTouch,
        ApplyEnvelope(
            Mix(Tone(Waveform.Sine, 784f, 0.14f, 0.55f), Tone(Waveform.Sine, 1568f, 0.14f, 0.18f), Tone(Waveform.Triangle, 2352f, 0.03f, 0.08f)),
            new Envelope(0.002f, 0.05f, 0.25f, 0.08f)));

    // A bubbly rise that lands on a bright major third.
    private static AudioClip MakeMerge() => ToClip(
        Merge,
        Concat(
            ApplyEnvelope(Sweep(Waveform.Sine, 330f, 990f, 0.1f, 0.6f), new Envelope(0.004f, 0.02f, 0.9f, 0.02f)),
            ApplyEnvelope(
                Mix(Tone(Waveform.Sine, 1047f, 0.32f, 0.4f), Tone(Waveform.Sine, 1319f, 0.32f, 0.3f), Tone(Waveform.Triangle, 2093f, 0.32f, 0.08f)),
                new Envelope(0.003f, 0.08f, 0.45f, 0.2f))));

    // A muffled thump with a small click on top.
    private static AudioClip MakeCubeHit() => ToClip(
        CubeHit,
        ApplyEnvelope(
            Mix(Sweep(Waveform.Sine, 210f, 80f, 0.13f, 0.68f), LowPass(Noise(0.02f, 0.35f, seed: 5), 3000f)),
            new Envelope(0.002f, 0.04f, 0.4f, 0.07f)));

    // A crunch: a low drop under a burst of filtered noise, then a few falling pieces.
    private static AudioClip MakeCubeBreak()
    {
        var body = Mix(
            Sweep(Waveform.Sine, 190f, 45f, 0.4f, 0.6f),
            Gain(LowPass(Noise(0.4f, 1f, seed: 41), 1800f), 1.1f));
        ApplyEnvelope(body, new Envelope(0.002f, 0.12f, 0.3f, 0.2f));
        for (var i = 0; i < 4; i++)
        {
            var piece = ApplyEnvelope(Tone(Waveform.Triangle, 900f + (i * 230f), 0.03f, 0.18f), new Envelope(0.001f, 0.01f, 0.3f, 0.015f));
            AddAt(body, piece, (int)((0.09f + (i * 0.06f)) * DefaultSampleRate));
        }

        return ToClip(CubeBreak, body);
    }

    // The coin: two quick bell notes a fourth apart.
    private static AudioClip MakeCoinLand() => ToClip(
        CoinLand,
        Concat(
            ApplyEnvelope(Mix(Tone(Waveform.Sine, 1568f, 0.06f, 0.4f), Tone(Waveform.Triangle, 3136f, 0.06f, 0.08f)), new Envelope(0.001f, 0.02f, 0.7f, 0.01f)),
            ApplyEnvelope(Mix(Tone(Waveform.Sine, 2093f, 0.22f, 0.4f), Tone(Waveform.Triangle, 4186f, 0.22f, 0.06f)), new Envelope(0.001f, 0.05f, 0.4f, 0.15f))));

    // A soft, dry tap.
    private static AudioClip MakeButtonTap() => ToClip(
        ButtonTap,
        ApplyEnvelope(
            Mix(Sweep(Waveform.Sine, 1400f, 700f, 0.05f, 0.5f), LowPass(Noise(0.05f, 0.25f, seed: 13), 4000f)),
            new Envelope(0.001f, 0.015f, 0.2f, 0.03f)));

    // Air rushing in while a tone rises: something opening.
    private static AudioClip MakePanelOpen() => ToClip(
        PanelOpen,
        ApplyEnvelope(
            Mix(Gain(LowPass(Noise(0.28f, 1f, seed: 29), 1500f), 1.4f), Sweep(Waveform.Sine, 392f, 784f, 0.28f, 0.3f)),
            new Envelope(0.06f, 0.05f, 0.8f, 0.15f)));

    // Four bars over C, A minor, F and G: a bass on the beats, a plucked arpeggio in eighths and a light hat on
    // the off-beats. The loop ends exactly on a bar line and the notes that ring past its end go on at its start,
    // so it repeats without a seam.
    private static AudioClip MakeMusicLoop()
    {
        var beat = 60f / MusicTempo;
        var bars = new[]
        {
            (Bass: 65.41f, Chord: new[] { 261.63f, 329.63f, 392.00f, 523.25f }),
            (Bass: 55.00f, Chord: new[] { 220.00f, 261.63f, 329.63f, 440.00f }),
            (Bass: 43.65f, Chord: new[] { 174.61f, 220.00f, 261.63f, 349.23f }),
            (Bass: 49.00f, Chord: new[] { 196.00f, 246.94f, 293.66f, 392.00f }),
        };
        var barFrames = (int)MathF.Round(4 * beat * MusicRate);
        var song = new float[barFrames * bars.Length];
        var arpeggio = new[] { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (var bar = 0; bar < bars.Length; bar++)
        {
            var start = bar * barFrames;
            var (bass, chord) = bars[bar];
            for (var b = 0; b < 4; b++)
            {
                var at = start + (int)(b * beat * MusicRate);
                AddLooped(song, ApplyEnvelope(Tone(Waveform.Triangle, bass * 2f, beat * 0.9f, 0.32f, MusicRate), new Envelope(0.005f, 0.2f, 0.5f, 0.15f), MusicRate), at);
                var hat = ApplyEnvelope(Gain(Noise(0.04f, 0.07f, seed: 71 + b, sampleRate: MusicRate), 1f), new Envelope(0.001f, 0.01f, 0.2f, 0.02f), MusicRate);
                AddLooped(song, hat, at + (int)(beat * 0.5f * MusicRate));
            }

            for (var n = 0; n < 8; n++)
            {
                var at = start + (int)(n * beat * 0.5f * MusicRate);
                var pluck = ApplyEnvelope(
                    Mix(Tone(Waveform.Sine, chord[arpeggio[n]], beat * 0.7f, 0.16f, MusicRate), Tone(Waveform.Triangle, chord[arpeggio[n]] * 2f, beat * 0.7f, 0.04f, MusicRate)),
                    new Envelope(0.003f, 0.12f, 0.25f, 0.2f),
                    MusicRate);
                AddLooped(song, pluck, at);
            }

            var pad = Mix(
                Tone(Waveform.Sine, chord[0], 4 * beat, 0.05f, MusicRate),
                Tone(Waveform.Sine, chord[1], 4 * beat, 0.05f, MusicRate),
                Tone(Waveform.Sine, chord[2], 4 * beat, 0.05f, MusicRate));
            AddLooped(song, ApplyEnvelope(pad, new Envelope(0.4f, 0.5f, 0.8f, 0.6f), MusicRate), start);
        }

        return ToClip(MusicLoop, song, MusicRate);
    }

    // Adds the sound into a looping track at the frame; what passes the end goes on from the start.
    private static void AddLooped(float[] track, float[] sound, int at)
    {
        for (var i = 0; i < sound.Length; i++)
        {
            track[(at + i) % track.Length] += sound[i];
        }
    }

    // Adds the sound into the track at the frame, cut where the track ends.
    private static void AddAt(float[] track, float[] sound, int at)
    {
        var n = Math.Min(sound.Length, track.Length - at);
        for (var i = 0; i < n; i++)
        {
            track[at + i] += sound[i];
        }
    }
}
