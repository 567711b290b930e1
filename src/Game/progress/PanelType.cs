namespace Mergefall.Game.Progress;

/// <summary>Which end panel an entry of <see cref="GameEndPanel.panels"/> is.</summary>
public enum PanelType
{
    GameWin = 0,
    GameFail = 1,
}
