/*
 * Tests AudioManager's pool of sound sources: when a source is made, taken from the spares,
 * returned and reused, and how volume and pitch come from the sound rows. The constructor gives
 * the manager three rows and calls Initialize, after which it also answers through the
 * ActionManager delegates. Timed returns run on game time, so the tests advance the fixture's
 * clock to let sources come back. The stored preferences and the delegates are static state which
 * the manager and the tests share.
 */
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;

namespace Mergefall.Game.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    // 0.1 s clip: a played source is due back in the pool 0.6 s of game time later.
    private static readonly AudioClip Clip = new("tick", new float[4410]);

    private readonly GameFixture _game = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // The Merge row sets a pitch range and the CubeHit row does not; CoinLand has a row but no
        // clip, for the case where nothing may play.
        _audio = new AudioManager
        {
            sounds =
            [
                new AudioContainer { type = AudioType.Merge, clip = Clip, clipVolume = 0.5f, pitchRange = new Vector2(0.8f, 1.2f) },
                new AudioContainer { type = AudioType.CubeHit, clip = Clip, clipVolume = 0.25f },
                new AudioContainer { type = AudioType.CoinLand, clip = null },
            ],
        };
        _audio.Initialize();
    }

    public void Dispose() => _game.Dispose();

    // The sources the pool has made or taken from its spares: the spares made ahead are not yet the pool's.
    private int SourceCount => _game.World.FindAll<AudioSource>(includeInactive: true).Count(s => !IsSpare(s));

    /// <summary>
    /// A source is a spare as long as it hangs under the manager's spare holder; taking it moves it
    /// elsewhere.
    /// </summary>
    private bool IsSpare(AudioSource s) => s.Transform.Parent == _audio.spareHolder?.Transform;

    [Fact]
    public void ABurstGrowsThePoolToItsSizeAndTheNextBurstReusesIt()
    {
        for (var burst = 0; burst < 2; burst++)
        {
            // A set keeps distinct sounds, so five entries prove that no source was handed out
            // twice within the burst.
            var played = new HashSet<PoolableSound>();
            for (var i = 0; i < 5; i++)
            {
                played.Add(ActionManager.PlayAudio!(AudioType.Merge, true, null)!);
            }

            Assert.Equal(5, played.Count);
            Assert.All(played, s => Assert.True(s.source!.IsPlaying));
            Assert.Equal(5, SourceCount);
            Assert.Empty(_audio.audioPool);

            // 0.7 s runs past the 0.6 s after which a source with this clip is due back.
            _game.Host.AdvanceGameSeconds(0.7f);
            Assert.Equal(5, _audio.audioPool.Count);
            Assert.All(_audio.audioPool, e => Assert.False(e.sound!.SceneObject.ActiveSelf));
        }

        // Ten sounds have played on five sources, so the second burst made none.
        Assert.Equal(5, SourceCount);
    }

    [Fact]
    public void ASpareIsTakenBeforeASourceIsMadeAndIsSetUpLikeANewOne()
    {
        var all = _game.World.FindAll<AudioSource>(includeInactive: true).Count;
        var spares = AudioManager.SparesAhead.First(s => s.Type == AudioType.CubeHit).Count;
        // At this point the only sources are the CubeHit spares, so an unchanged count after
        // GetAudio proves that one of them was used.
        Assert.Equal(spares, all);

        // Spares hear the hub's changes while they wait; a taken one still starts as a new source does.
        PrefManager.SetSoundFXVolume(0.5f);
        Time.TimeScale = 0f;
        ActionManager.OnTimeScaleChanged?.Invoke();
        var holder = new SceneObject("Holder");
        var sound = _audio.GetAudio(AudioType.CubeHit, true, holder, returnPoolOnComplete: false)!;
        // The scale goes back without raising the event, so Enabled still shows what GetAudio
        // left.
        Time.TimeScale = 1f;
        Assert.True(sound.source!.Enabled);

        Assert.Equal(all, _game.World.FindAll<AudioSource>(includeInactive: true).Count);
        Assert.False(IsSpare(sound.source!));
        Assert.Same(holder.Transform, sound.Transform.Parent);
        Assert.True(sound.SceneObject.ActiveSelf);
        Assert.Same(Clip, sound.source!.Clip);
        // Row volume 0.25 times stored effect volume 0.5 gives 0.125.
        Assert.Equal(0.25f * 0.5f, sound.source.Volume, 5);
        Assert.True(sound.source.PlayOnAwake);
        Assert.Equal(Clip.Name, sound.SceneObject.Name);
        Assert.Same(sound, sound.entry!.poolable);
        Assert.Equal(AudioType.CubeHit, sound.entry.audioType);
    }

    [Fact]
    public void AReturnScheduledForAnEarlierUseLeavesTheSourceWithItsNewUser()
    {
        var first = _audio.GetAudio(AudioType.Merge, false, null, returnPoolOnComplete: true)!;
        // This return by hand comes before the scheduled one at 0.6 s, which must not take the
        // source from its second user.
        _audio.ReturnToPool(first.entry!);
        var holder = new SceneObject("Holder");
        var second = _audio.GetAudio(AudioType.Merge, false, holder, returnPoolOnComplete: false)!;
        Assert.Same(first, second);

        _game.Host.AdvanceGameSeconds(1f);

        Assert.Empty(_audio.audioPool);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Same(holder.Transform, second.Transform.Parent);
    }

    [Fact]
    public void ReturningTwiceKeepsOneFreeEntry()
    {
        var sound = _audio.GetAudio(AudioType.Merge, false, null, returnPoolOnComplete: false)!;
        var entry = sound.entry!;
        _audio.ReturnToPool(entry);
        // The second return finds the entry already free; a duplicate in the pool could hand one
        // source to two users.
        _audio.ReturnToPool(entry);
        Assert.Single(_audio.audioPool);
    }

    [Fact]
    public void ASourceKeptOutStaysOutUntilReturned()
    {
        var sound = _audio.GetAudio(AudioType.Merge, false, null, returnPoolOnComplete: false)!;
        _game.Host.AdvanceGameSeconds(2f);
        Assert.Empty(_audio.audioPool);
        Assert.True(sound.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("sound effects off", AudioType.Merge, false)]
    [InlineData("type without a row", AudioType.BrickTouch, true)]
    [InlineData("row without a clip", AudioType.CoinLand, true)]
    public void NothingIsMadeOrPlayed(string reason, AudioType type, bool soundOn)
    {
        // The reason only labels the row in the test output; using it here keeps the parameter
        // from being reported as unused.
        Assert.NotNull(reason);
        PrefManager.SetSoundFXActive(soundOn);

        _audio.PlayAudio(type, true, null);
        Assert.Null(_audio.GetAudio(type, true, null, true));
        Assert.Null(_audio.PlayAudioDelegate(type, true, null));

        Assert.Equal(0, SourceCount);
    }

    [Fact]
    public void PitchComesFromTheRowsRangeAndIsOneWithoutARow()
    {
        // BrickTouch has no row and CubeHit has a row without a pitch range; both give 1.
        Assert.Equal(1f, _audio.GetRandomPitchValue(AudioType.BrickTouch));
        Assert.Equal(1f, ActionManager.GetRandomPitchValue!(AudioType.CubeHit));
        for (var i = 0; i < 20; i++)
        {
            var pitch = _audio.PlayAudioDelegate(AudioType.Merge, true, null)!.source!.Pitch;
            Assert.InRange(pitch, 0.8f, 1.2f);
        }
    }

    [Fact]
    public void TheStoredEffectVolumeReachesEverySourceScaledByItsRow()
    {
        PrefManager.SetSoundFXVolume(0.8f);
        var merge = _audio.PlayAudioDelegate(AudioType.Merge, true, null)!.source!;
        var hit = _audio.PlayAudioDelegate(AudioType.CubeHit, false, null)!.source!;
        Assert.Equal(0.4f, merge.Volume, 0.001f);

        // Sources already handed out must follow the change: Merge goes from 0.5 x 0.8 = 0.4 to
        // 0.5 x 0.4 = 0.2, and CubeHit to 0.25 x 0.4 = 0.1.
        PrefManager.SetSoundFXVolume(0.4f);
        Assert.Equal(0.2f, merge.Volume, 0.001f);
        Assert.Equal(0.1f, hit.Volume, 0.001f);

        // A music change leaves the effects alone.
        PrefManager.SetMusicVolume(0f);
        Assert.Equal(0.2f, merge.Volume, 0.001f);
    }
}
