/*
 * Plays half-second clips through AudioSource components in a headless host and checks the
 * source's state together with the voices its backend holds. MakeSource builds a configured
 * source, the tests move real time forward by hand through _host, and Backend exposes the silent
 * backend's voice count. xUnit makes a new instance of the class for each test case, so _host and
 * its world are fresh for each. RecordingBackend stands in where a test must know which voice was
 * started last, and it has to be installed before the sounds it should see.
 */
using Mergefall.Platform.Audio;
using Mergefall.Platform.Hosting;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// 22050 samples on one channel at 44100 per second last 0.5 s; the times in the tests are
    /// chosen around that.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("half", new float[22050], 1, 44100);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast holds only while the default backend is installed. Once a RecordingBackend has been
    /// set, reading this property throws.
    /// </summary>
    private SilentAudioBackend Backend => (SilentAudioBackend)_host.World.GetSystem<AudioSystem>().Backend;

    private static AudioSource MakeSource(bool loop = false, bool playOnAwake = true)
    {
        var obj = new SceneObject("sound");
        // The object stays inactive until the source is configured, so that activation finds the
        // clip, loop and play-on-awake values. Activating first would wake a source that has no
        // clip yet.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        obj.SetActive(true);
        return source;
    }

    /// <summary>
    /// Each row brackets the end of the clip: at pitch 2 the 0.5 s clip lasts 0.25 s, so it still
    /// plays at 0.2 s and has ended at 0.3 s.
    /// </summary>
    [Theory]
    [InlineData("normal speed", 1f, 1f, 0.4f, 0.6f)]
    [InlineData("time scale 0 does not hold sound", 1f, 0f, 0.4f, 0.6f)]
    [InlineData("double pitch ends twice as soon", 2f, 1f, 0.2f, 0.3f)]
    public void ClipReportsItsEndInRealTime(string name, float pitch, float timeScale, float stillPlaying, float ended)
    {
        var source = MakeSource();
        source.Pitch = pitch;
        _host.World.Clock.TimeScale = timeScale;
        _host.AdvanceRealSeconds(stillPlaying);
        Assert.True(source.IsPlaying, name);
        // Time accumulates in the host, so only the difference is added: 0.4 s and then 0.2 s
        // reach 0.6 s.
        _host.AdvanceRealSeconds(ended - stillPlaying);
        Assert.False(source.IsPlaying, name);
        Assert.Equal(0, Backend.VoiceCount);
    }

    [Fact]
    public void LoopingClipKeepsPlayingUntilStopped()
    {
        var source = MakeSource(loop: true);
        // 2.1 s is more than four passes of the clip, so the position must have wrapped to stay
        // within 0.5.
        _host.AdvanceRealSeconds(2.1f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
        source.Play();
        // Loop is cleared after Play, so the change has to reach a voice that is already running
        // for it to end within 0.6 s.
        source.Loop = false;
        _host.AdvanceRealSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        var source = MakeSource();
        _host.AdvanceRealSeconds(0.2f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Only 0.3 s of the clip is left, so a pause that let the voice run on would end it during
        // this second.
        _host.AdvanceRealSeconds(1f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 2);
        _host.AdvanceRealSeconds(0.4f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsLayerAndStopEndsThemAll()
    {
        var source = MakeSource(playOnAwake: false);
        Assert.False(source.IsPlaying);
        source.PlayOneShot(HalfSecond, 0.5f);
        source.PlayOneShot(HalfSecond);
        // Play on awake is off, so both voices come from the one-shots; the second did not replace
        // the first.
        Assert.Equal(2, Backend.VoiceCount);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Backend.VoiceCount);

        source.PlayOneShot(HalfSecond);
        _host.AdvanceRealSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingStopsAndADisabledSourcePlaysNothing()
    {
        var source = MakeSource(loop: true);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        // The object is already active, so it is the next line that restarts playback: enabling
        // acts as a new awake because MakeSource left PlayOnAwake on.
        source.SceneObject.SetActive(true);
        source.Enabled = true;
        Assert.True(source.IsPlaying, "play on awake restarts it when enabled again");
        source.SceneObject.SetActive(false);
        Assert.Equal(0, Backend.VoiceCount);
    }

    [Fact]
    public void VolumeMuteAndMasterVolumeMultiplyAndReachPlayingSounds()
    {
        var recorder = new RecordingBackend();
        _host.World.GetSystem<AudioSystem>().Backend = recorder;
        var source = MakeSource(playOnAwake: false);
        // Starts a one-shot at half scale and returns the volume the backend holds for that voice.
        float OneShotVolume()
        {
            source.PlayOneShot(HalfSecond, 0.5f);
            return recorder.Inner.VolumeOf(recorder.Last);
        }

        source.Volume = 0.8f;
        AudioListener.Volume = 0.5f;
        // 0.8 source x 0.5 master x 0.5 one-shot = 0.2.
        Assert.Equal(0.2f, OneShotVolume(), 4);
        source.Mute = true;
        Assert.Equal(0f, OneShotVolume());
        source.Mute = false;
        AudioListener.Volume = 2f;
        // The master volume is clamped to 1, so the next product is 0.8 x 1 x 0.5 = 0.4.
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0.4f, OneShotVolume(), 4);

        source.Play();
        var clipVoice = recorder.Last;
        AudioListener.Volume = 0.25f;
        // Play has no one-shot factor: 0.8 x 0.25 = 0.2, then 0.4 x 0.25 = 0.1 below. Both changes
        // come after the voice started.
        Assert.Equal(0.2f, recorder.Inner.VolumeOf(clipVoice), 4);
        source.Volume = 0.4f;
        Assert.Equal(0.1f, recorder.Inner.VolumeOf(clipVoice), 4);
    }

    [Fact]
    public void SwappingTheBackendStopsWhatPlayedOnTheOldOne()
    {
        var source = MakeSource(loop: true);
        // Taken before the swap, because the world no longer leads to the old backend afterwards.
        var old = Backend;
        _host.World.GetSystem<AudioSystem>().Backend = new RecordingBackend();
        Assert.Equal(0, old.VoiceCount);
        // The source loops, so it cannot have ended by itself; the swap stopped it.
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
    }

    /// <summary>A backend that keeps time like the silent one and remembers the last sound started.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Public so that tests can call VolumeOf, which this wrapper does not forward.
        /// </summary>
        public SilentAudioBackend Inner { get; } = new();

        /// <summary>
        /// Holds the default voice until the first Play.
        /// </summary>
        public AudioVoice Last { get; private set; }

        public void Load(AudioClip clip) => Inner.Load(clip);

        public void Unload(AudioClip clip) => Inner.Unload(clip);

        public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => Last = Inner.Play(clip, volume, pitch, loop);

        public void Stop(AudioVoice voice) => Inner.Stop(voice);

        public void Pause(AudioVoice voice) => Inner.Pause(voice);

        public void Resume(AudioVoice voice) => Inner.Resume(voice);

        public void SetVolume(AudioVoice voice, float volume) => Inner.SetVolume(voice, volume);

        public void SetPitch(AudioVoice voice, float pitch) => Inner.SetPitch(voice, pitch);

        public void SetLoop(AudioVoice voice, bool loop) => Inner.SetLoop(voice, loop);

        public bool IsPlaying(AudioVoice voice) => Inner.IsPlaying(voice);

        public float GetTime(AudioVoice voice) => Inner.GetTime(voice);

        public void Update(float realDelta) => Inner.Update(realDelta);
    }
}
