using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>Plays a sound of its type when the pointer clicks its object (a button's tap); a press alone plays nothing.</summary>
public class SoundFeedback : Component, IPointerClickHandler
{
    public AudioManager? audioManager;

    public AudioType audioType;

    public void OnPointerClick(PointerEventData eventData) => audioManager?.PlayAudio(audioType, true, null);
}
