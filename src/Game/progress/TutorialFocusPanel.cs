using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>The dimming focus around the brick button in the tutorial's second step: scene references only.</summary>
public class TutorialFocusPanel : Component
{
    public Image? focusedAreaImage;

    public Button? focusedAreaButton;

    public SceneObject? upgradeButton;

    public CanvasGroup? canvasGr;

    /// <summary>Bound in the scene; nothing in the game code calls it.</summary>
    public UiEvent OnFocusAreaButtonClicked { get; } = new();
}
