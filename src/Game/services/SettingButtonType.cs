namespace Mergefall.Game.Services;

/// <summary>The switches of the settings panels.</summary>
public enum SettingButtonType
{
    PushNotification = 0,
    SoundFX = 1,
    Music = 2,
    Vibration = 3,
}
