using Mergefall.Game.Core;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>The row of upgrade buttons: hidden until the level starts, and the one that initialises its buttons.</summary>
public class UpgradeSystemController : Component
{
    /// <summary>The object holding the buttons.</summary>
    public SceneObject? buttonsParent;

    /// <summary>The buttons, in the editor's order.</summary>
    public List<UpgradeButton> buttons = [];

    protected override void Start()
    {
        buttonsParent?.SetActive(false);
        GameManager.Instance.GameStart += OnGameStart;
        foreach (var b in buttons)
        {
            b.Init();
        }
    }

    private void OnGameStart() => buttonsParent?.SetActive(true);
}
