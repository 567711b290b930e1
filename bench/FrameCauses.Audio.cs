/*
 * Lets the frame recorder tell which frames started sounds, by standing between the audio system
 * and its backend. The FrameCauses constructor installs the wrapper unless the backend is the
 * silent one; Take reads its count, and FrameEnded tags a frame when the count has risen.
 */
using Mergefall.Platform.Audio;

namespace Mergefall.Bench;

internal sealed partial class FrameCauses
{
    /// <summary>The game's sound backend, counting the sounds started.</summary>
    private sealed class CountingAudio(IAudioBackend inner) : IAudioBackend
    {
        /// <summary>
        /// Never reset, so only differences matter: 7 and then 9 means two starts in between.
        /// </summary>
        public int Plays { get; private set; }

        public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            // Counts the request before passing it on, whatever voice comes back.
            Plays++;
            return inner.Play(clip, volume, pitch, loop);
        }

        public void Load(AudioClip clip) => inner.Load(clip);

        public void Unload(AudioClip clip) => inner.Unload(clip);

        public void Stop(AudioVoice voice) => inner.Stop(voice);

        public void Pause(AudioVoice voice) => inner.Pause(voice);

        public void Resume(AudioVoice voice) => inner.Resume(voice);

        public void SetVolume(AudioVoice voice, float volume) => inner.SetVolume(voice, volume);

        public void SetPitch(AudioVoice voice, float pitch) => inner.SetPitch(voice, pitch);

        public void SetLoop(AudioVoice voice, bool loop) => inner.SetLoop(voice, loop);

        public bool IsPlaying(AudioVoice voice) => inner.IsPlaying(voice);

        public float GetTime(AudioVoice voice) => inner.GetTime(voice);

        public void Update(float realDelta) => inner.Update(realDelta);
    }
}
