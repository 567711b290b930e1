using Mergefall.Game.Core;
using Mergefall.Game.Playfield;
using Mergefall.Game.Services;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Scenes;

/// <summary>
/// The game scene's presentation pieces around the field: its sound cues, its touch feel, the music loop, and the
/// interface's tap and panel-opening sounds.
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
        new SceneObject("InterfaceSounds").AddComponent<InterfaceSounds>().audioManager = audio;
    }
}
