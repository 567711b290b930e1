namespace Mergefall.Game.Services;

/// <summary>The axis a decorative rotation turns about.</summary>
public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
