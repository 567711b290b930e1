using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The game scene's presentation pieces around the field: its sound cues, its touch feel, the music loop, and the
/// tap sound on every button of the scene that has none yet.
/// </summary>
public static class FieldExtras
{
    public static void Build(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var audio = VexlonManagers.Instance.AudioManager;
        new SceneObject("FieldSounds").AddComponent<FieldSounds>();
        new SceneObject("FieldFeel").AddComponent<FieldFeel>().shakeCamera = camera;
        new SceneObject("Music").AddComponent<MusicLoop>().audioManager = audio;
        foreach (var button in camera.World.FindAll<Button>(includeInactive: true))
        {
            if (button.GetComponent<SoundFeedback>() == null)
            {
                var feedback = button.SceneObject.AddComponent<SoundFeedback>();
                feedback.audioManager = audio;
                feedback.audioType = AudioType.ButtonTap;
            }
        }
    }
}
