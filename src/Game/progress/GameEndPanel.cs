using Mergefall.Game.Core;
using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Progress;

/// <summary>The win and fail panels: hidden at the start, the matching one shown when the level is won or lost.</summary>
public class GameEndPanel : Singleton<GameEndPanel>
{
    /// <summary>The panels, indexed by <see cref="PanelType"/>.</summary>
    public SceneObject[] panels = [];

    /// <summary>Shows the win panel.</summary>
    public void GameWin() => Show(PanelType.GameWin);

    /// <summary>Shows the fail panel.</summary>
    public void GameFail() => Show(PanelType.GameFail);

    /// <summary>Hides every panel.</summary>
    public void ClosePanels()
    {
        foreach (var panel in panels)
        {
            panel.SetActive(false);
        }
    }

    protected override void Start()
    {
        ClosePanels();
        GameManager.Instance.GameWin += GameWin;
        GameManager.Instance.GameFail += GameFail;
    }

    // A panel that carries the pop-up behaviour pops over its dimmed background; a plain one just appears.
    private void Show(PanelType type)
    {
        if ((int)type >= panels.Length)
        {
            return;
        }

        var panel = panels[(int)type];
        panel.SetActive(true);
        panel.GetComponent<UIPanelBase>()?.ActivatePanel(true, null);
    }
}
