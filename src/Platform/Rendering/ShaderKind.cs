namespace Mergefall.Platform.Rendering;

/// <summary>How a material is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Shaded by the scene's directional light and ambient colour.</summary>
    Lit,

    /// <summary>The flat colour, no lighting.</summary>
    Unlit,

    /// <summary>Banded light between the main colour and the shade colour "_SColor", with an outline.</summary>
    Toon,

    /// <summary>Unlit and alpha-blended, drawn after the opaque objects.</summary>
    Transparent,
}
