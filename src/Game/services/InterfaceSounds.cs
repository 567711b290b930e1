using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// Gives the scene's interface its sounds before the first frame: a tap on every button that has none, and an
/// opening sound on every pop-up panel. It runs after the scene's components have hidden their panels, and
/// skips a panel still shown, whose player would otherwise play at once.
/// </summary>
public class InterfaceSounds : Component
{
    public AudioManager? audioManager;

    protected override void Start()
    {
        foreach (var button in World.FindAll<Button>(includeInactive: true))
        {
            if (button.GetComponent<SoundFeedback>() == null)
            {
                var feedback = button.SceneObject.AddComponent<SoundFeedback>();
                feedback.audioManager = audioManager;
                feedback.audioType = AudioType.ButtonTap;
            }
        }

        foreach (var panel in World.FindAll<UIPanelBase>(includeInactive: true))
        {
            var body = panel.panelGO;
            if (body != null && !body.ActiveInHierarchy && body.GetComponent<AudioPlayer>() == null)
            {
                body.AddComponent<AudioPlayer>().audioType = AudioType.PanelOpen;
            }
        }
    }
}
