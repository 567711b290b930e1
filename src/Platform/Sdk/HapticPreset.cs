namespace Mergefall.Platform.Sdk;

/// <summary>The haptic patterns a phone's haptics package offers.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
