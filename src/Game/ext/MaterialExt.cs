/*
 * Gets and sets a material's emission colour through extension methods that share one property id
 * and throw on a null material.
 */
using Mergefall.Platform;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Ext;

/// <summary>Material helpers.</summary>
public static class MaterialExt
{
    /// <summary>
    /// Resolved once, when the type is initialised, so neither method repeats the lookup by name.
    /// </summary>
    private static readonly int EmissionColorId = Material.PropertyToId("_EmissionColor");

    /// <summary>The material's "_EmissionColor".</summary>
    public static Color EmissionColor(this Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return material.GetColor(EmissionColorId);
    }

    /// <summary>Sets the material's "_EmissionColor".</summary>
    public static void SetEmissionColor(this Material material, Color color)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetColor(EmissionColorId, color);
    }
}
