namespace Mergefall.Platform.Audio;

/// <summary>The periodic shapes <see cref="ClipSynth"/> can play.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
