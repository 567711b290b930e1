using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// The play button. At creation it creates the managers registry (and so the level); the first touch on it
/// starts the level.
/// </summary>
public class PlayButton : Component, IPointerDownHandler
{
    protected override void Awake() => VexlonManagers.Instance.Init();

    public void OnPointerDown(PointerEventData eventData) => ButtonClick();

    /// <summary>Clears "Bypass", hides the button and raises <see cref="GameManager.GameStart"/>.</summary>
    public void ButtonClick()
    {
        PrefManager.SetByPass(0);
        SceneObject.SetActive(false);
        GameManager.Instance.GameStart?.Invoke();
    }
}
