using Mergefall.Platform.Tweening;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Colour and alpha tweens of materials, sprites and world texts, on the getter/setter tweens. A sprite or
/// text is its tween's target (Tween.Kill(sprite) finds it, and it ends quietly when the object is destroyed);
/// a material is the target of its own tweens. Material tweens run on the current world.
/// </summary>
public static class RenderTweens
{
    /// <summary>Tweens the material's main colour (see <see cref="Material.Color"/>).</summary>
    public static TweenHandle ColorTo(this Material material, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return CurrentRunner.To(() => material.Color, c => material.Color = c, end, duration).SetTarget(material);
    }

    /// <summary>Tweens a named colour property of the material.</summary>
    public static TweenHandle ColorTo(this Material material, string property, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var id = ShaderProperty.ToId(property);
        return CurrentRunner.To(() => material.GetColor(id), c => material.SetColor(id, c), end, duration).SetTarget(material);
    }

    /// <summary>Tweens the alpha of the material's main colour, keeping its hue.</summary>
    public static TweenHandle FadeTo(this Material material, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return CurrentRunner.ToAlpha(() => material.Color, c => material.Color = c, alpha, duration).SetTarget(material);
    }

    /// <summary>Tweens a named float property of the material.</summary>
    public static TweenHandle FloatTo(this Material material, string property, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var id = ShaderProperty.ToId(property);
        return CurrentRunner.To(() => material.GetFloat(id), f => material.SetFloat(id, f), end, duration).SetTarget(material);
    }

    public static TweenHandle ColorTo(this SpriteRenderer sprite, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return sprite.World.Tweens.To(() => sprite.Color, c => sprite.Color = c, end, duration).SetTarget(sprite);
    }

    /// <summary>Tweens the sprite's alpha, keeping its hue (even one changed while the fade runs).</summary>
    public static TweenHandle FadeTo(this SpriteRenderer sprite, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return sprite.World.Tweens.ToAlpha(() => sprite.Color, c => sprite.Color = c, alpha, duration).SetTarget(sprite);
    }

    public static TweenHandle ColorTo(this TextMesh text, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.World.Tweens.To(() => text.Color, c => text.Color = c, end, duration).SetTarget(text);
    }

    /// <summary>Tweens the text's alpha, keeping its hue.</summary>
    public static TweenHandle FadeTo(this TextMesh text, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.World.Tweens.ToAlpha(() => text.Color, c => text.Color = c, alpha, duration).SetTarget(text);
    }

    private static TweenRunner CurrentRunner =>
        (World.Current ?? throw new InvalidOperationException("No world is current.")).Tweens;
}
