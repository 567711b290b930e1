using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Scenes;

/// <summary>The game scene's sound pieces: the play field's sound cues and the music loop.</summary>
public static class SceneSounds
{
    public static void Build()
    {
        new SceneObject("FieldSounds").AddComponent<FieldSounds>();
        new SceneObject("Music").AddComponent<MusicLoop>().audioManager = VexlonManagers.Instance.AudioManager;
    }
}
