/*
 * Enters the real game scene through GameFixture and checks which sounds exist and which are
 * playing, by searching the world for AudioSource and PoolableSound components. The tests reach
 * the sounds in three ways: through the audio manager's table, by showing a panel, and by raising
 * the static ActionManager events that gameplay raises. Since the constructor enters the scene,
 * each test starts with the managers and the music already in place.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Audio;

namespace Mergefall.Game.Tests.Services;

/// <summary>The shipped sound table and the game scene's sounds, on the silent backend.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly GameFixture _game = new();

    public GameSoundsTests()
    {
        _game.EnterGameScene();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryRowOfTheShippedTableHasItsClipAndEveryKindHasARow()
    {
        var audio = VexlonManagers.Instance.AudioManager!;
        // Walking the enum makes a newly added kind fail here until it has a row and a clip.
        // Default is left out of the check.
        foreach (var type in Enum.GetValues<AudioType>().Where(t => t != AudioType.Default))
        {
            var row = audio.GetAudioData(type);
            // A missing row, a missing clip and a clip of zero length all fail this one pattern,
            // and the message names the kind.
            Assert.True(row?.clip is { Length: > 0f }, $"{type} has no clip");
        }

        Assert.True(audio.GetAudioData(AudioType.Music)!.loop);
    }

    [Fact]
    public void EveryButtonOfTheSceneTapsOnce()
    {
        var buttons = _game.World.FindAll<Platform.UI.Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.Single(b.SceneObject.GetComponents<SoundFeedback>()));
    }

    [Fact]
    public void APopUpPanelPlaysItsOpeningSoundEachTimeItShows()
    {
        var panel = _game.World.FindAll<UIPanelBase>(includeInactive: true).First();
        // Searches the world anew at each call and counts the opening sounds that are playing at
        // that moment.
        int Openings() => _game.World.FindAll<PoolableSound>().Count(s => s.entry!.audioType == AudioType.PanelOpen && s.source!.IsPlaying);

        Assert.Equal(0, Openings());
        for (var shown = 1; shown <= 2; shown++)
        {
            panel.SceneObject.SetActive(true);
            panel.ActivatePanel(true, null);
            // No frame passes inside the loop, so the first opening sound is still playing at the
            // second showing. The expected count is therefore 2, which also shows that the second
            // one does not cut off the first.
            Assert.Equal(shown, Openings());
            panel.ActivatePanel(false, null);
            panel.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void PlayLoopsTheMusicAndTheFieldsEventsPlayThroughThePool()
    {
        // Single also fails when a second looping source exists, so this pins the music as the
        // only loop in the scene.
        var music = _game.World.FindAll<AudioSource>().Single(s => s.Loop);
        Assert.True(music.IsPlaying);

        _game.Host.PointerDown(_game.World.Screen.Size / 2f);
        _game.Host.StepFrame();
        _game.Host.PointerUp(_game.World.Screen.Size / 2f);
        // The tap starts play, and these 14 game seconds give the field time to make its own hit
        // sounds before the events below are raised by hand.
        _game.Host.AdvanceGameSeconds(14f);

        ActionManager.BrickTriggered!(3, Platform.Color.White);
        ActionManager.MergeCompleted!(2);
        var playing = _game.World.FindAll<PoolableSound>().Where(s => s.source!.IsPlaying).Select(s => s.entry!.audioType).ToHashSet();
        Assert.Contains(AudioType.BrickTouch, playing);
        Assert.Contains(AudioType.Merge, playing);
        // A hit sound may have ended by now and be back in the pool, so inactive objects are
        // included and only its having been made is checked.
        var made = _game.World.FindAll<PoolableSound>(includeInactive: true).Select(s => s.entry!.audioType);
        Assert.Contains(AudioType.CubeHit, made);

        // Switching the music off mutes it; it keeps its place in the loop.
        PrefManager.SetMusicActive(false);
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
    }
}
