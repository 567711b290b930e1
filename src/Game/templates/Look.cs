/*
 * Makes the materials and scene objects from which the templates put together their visible parts.
 * Each material method returns a new Material, so code that wants several shapes to share one
 * keeps the result and passes it on. Shape, Label and Marker create a child under the given parent
 * and place it in that parent's local space, then return it or its component for further setup.
 * The class holds no state.
 */
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Game.Templates;

/// <summary>Small builders for the field's visible parts: shaded shapes, outlined blocks and world labels.</summary>
internal static class Look
{
    /// <summary>A toon material of one colour with its darker shade and an outline.</summary>
    public static Material Toon(string name, Color color, Color? shade = null, Color? outline = null, float outlineWidth = 0.05f)
    {
        var m = new Material(name, ShaderKind.Toon);
        m.SetColor(ShaderProperty.BaseColor, color);
        // Without a given shade the base colour's channels are scaled by 0.62, so a channel of 0.5
        // shades to 0.31; the outline falls back to 0.35 in the same way.
        m.SetColor(ShaderProperty.ShadeColor, shade ?? Darker(color, 0.62f));
        m.SetColor(ShaderProperty.OutlineColor, outline ?? Darker(color, 0.35f));
        m.SetFloat(ShaderProperty.OutlineWidth, outlineWidth);
        return m;
    }

    public static Material Lit(string name, Color color)
    {
        var m = new Material(name, ShaderKind.Lit);
        m.SetColor(ShaderProperty.BaseColor, color);
        return m;
    }

    /// <summary>A lit material of one colour with an outline.</summary>
    public static Material LitOutlined(string name, Color color, Color outline, float outlineWidth)
    {
        var m = Lit(name, color);
        m.SetColor(ShaderProperty.OutlineColor, outline);
        m.SetFloat(ShaderProperty.OutlineWidth, outlineWidth);
        return m;
    }

    public static Material Unlit(string name, Color color)
    {
        var m = new Material(name, ShaderKind.Unlit);
        m.SetColor(ShaderProperty.Color, color);
        return m;
    }

    public static Material Glass(string name, Color color)
    {
        var m = new Material(name, ShaderKind.Transparent);
        m.SetColor(ShaderProperty.Color, color);
        return m;
    }

    /// <summary>
    /// Alpha passes through unscaled, so a see-through colour keeps its opacity.
    /// </summary>
    public static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// The lerp's target is white with c's own alpha, so alpha holds still: t = 0.12 takes a
    /// channel of 0.5 to 0.56.
    /// </summary>
    public static Color Lighter(Color c, float t) => Color.Lerp(c, new Color(1f, 1f, 1f, c.a), t);

    /// <summary>A child shape at a local placement.</summary>
    public static MeshRenderer Shape(Transform parent, string name, MeshKind kind, Vector3 position, Vector3 size, Material material, bool outline = false)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        // Size goes into the scale, so anything parented under the shape is scaled too, and a
        // scaled parent stretches the shape: the pipe's rails lengthen with the y scale of the
        // middle.
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.SharedMaterial = material;
        r.CastOutline = outline;
        return r;
    }

    /// <summary>A world label facing the camera.</summary>
    public static TextMesh Label(Transform parent, string name, Vector3 position, float size, Color color, string text = "", float outline = 0f)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var t = obj.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = true;
        t.Color = color;
        t.OutlineColor = new Color(0.08f, 0.06f, 0.2f, 0.85f);
        t.OutlineWidth = outline;
        return t;
    }

    /// <summary>An empty child marker.</summary>
    public static SceneObject Marker(Transform parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }
}
