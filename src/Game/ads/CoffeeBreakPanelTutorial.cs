using Mergefall.Game.Services;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Ads;

/// <summary>The coffee break's two-page tutorial, shown once per install in place of the bar's fill.</summary>
public class CoffeeBreakPanelTutorial : Component
{
    public SceneObject[] tutoPanels = [];

    public Action? OnPanelTapToContinueButtonClicked { get; set; }

    public Action? OnPanelRWButtonClicked { get; set; }

    /// <summary>Shows the first page and marks the tutorial as seen.</summary>
    public void StartTutorial()
    {
        ShowPage(0);
        PrefManager.IsCoffeeBreakPanelTutoPlayed = true;
    }

    public void OnFirstPanelClicked() => ShowPage(1);

    public void OnSecondPanelContinueButtonClicked()
    {
        OnPanelTapToContinueButtonClicked?.Invoke();
        ShowPage(-1);
    }

    public void PanelRWButtonClicked()
    {
        OnPanelRWButtonClicked?.Invoke();
        ShowPage(-1);
    }

    protected override void Awake() => ShowPage(-1);

    private void ShowPage(int page)
    {
        for (var i = 0; i < tutoPanels.Length; i++)
        {
            tutoPanels[i].SetActive(i == page);
        }
    }
}
