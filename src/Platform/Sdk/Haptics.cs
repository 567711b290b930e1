namespace Mergefall.Platform.Sdk;

/// <summary>
/// The haptics package: presets and a global switch. A desktop has no vibration motor, so a played preset
/// only reaches <see cref="Played"/> (hosts and tests may listen).
/// </summary>
public static class Haptics
{
    /// <summary>The global switch; off plays nothing.</summary>
    public static bool HapticsEnabled { get; set; } = true;

    /// <summary>Raised for every preset played while the switch is on.</summary>
    public static event Action<HapticPreset>? Played;

    public static void PlayPreset(HapticPreset preset)
    {
        if (HapticsEnabled)
        {
            Played?.Invoke(preset);
        }
    }
}
