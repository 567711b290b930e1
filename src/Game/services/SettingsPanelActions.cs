namespace Mergefall.Game.Services;

/// <summary>The settings panel's action holder; it carries nothing.</summary>
public class SettingsPanelActions
{
}
