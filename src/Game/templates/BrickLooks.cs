using Mergefall.Platform;
using Mergefall.Platform.Rendering;

namespace Mergefall.Game.Templates;

/// <summary>
/// The bricks' looks: one bright toon material per level with a deeper outline of the same hue, and the
/// see-through material of a dragged brick. Levels past the list (only the floor-border merge reaches them)
/// keep the last look.
/// </summary>
public static class BrickLooks
{
    /// <summary>Outline thickness of a brick, in world units.</summary>
    public const float OutlineWidth = 0.06f;

    // Main colour, outline colour, per level from 1.
    private static readonly (string Main, string Outline)[] Palette =
    [
        ("#39B6FF", "#0B4F9C"), // 1 sky blue
        ("#4BE06A", "#137A2E"), // 2 green
        ("#FFD43B", "#A86A00"), // 3 yellow
        ("#FF8A2A", "#A33A00"), // 4 orange
        ("#FF4D6D", "#9C0A2E"), // 5 red
        ("#B45CFF", "#4E1597"), // 6 violet
        ("#FF5CD6", "#93107A"), // 7 magenta
        ("#2EF2E0", "#08766E"), // 8 aqua
        ("#F5F7FF", "#5B6690"), // 9 pearl
        ("#FFC48A", "#8E4B12"), // 10 amber
    ];

    /// <summary>Number of levels with a look of their own.</summary>
    public static int Count => Palette.Length;

    /// <summary>Fresh level materials named after the template: entry n is the look of level n + 1.</summary>
    public static List<Material> CreateLevelMaterials(string templateName)
    {
        var list = new List<Material>(Palette.Length);
        for (var i = 0; i < Palette.Length; i++)
        {
            var main = Color.FromHex(Palette[i].Main);
            var material = new Material(templateName + " Level " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ShaderKind.Toon);
            material.SetColor("_BaseColor", main);
            material.SetColor("_SColor", new Color(main.r * 0.72f, main.g * 0.72f, main.b * 0.78f, 1f));
            material.SetColor("_OutlineColor", Color.FromHex(Palette[i].Outline));
            material.SetFloat("_OutlineWidth", OutlineWidth);
            material.SetColor("_EmissionColor", new Color(main.r * 0.18f, main.g * 0.18f, main.b * 0.18f, 1f));
            list.Add(material);
        }

        return list;
    }

    /// <summary>The look of a dragged brick: white glass with a white rim.</summary>
    public static Material CreateDragMaterial(string templateName)
    {
        var material = new Material(templateName + " Drag", ShaderKind.Transparent);
        material.SetColor("_BaseColor", new Color(1f, 1f, 1f, 0.55f));
        material.SetColor("_OutlineColor", Color.White);
        material.SetFloat("_OutlineWidth", OutlineWidth);
        return material;
    }
}
