using System.Numerics;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// A flat picture in the object's xy plane, facing +z: the named sprite image when the host has one by
/// <see cref="Sprite"/>, else the procedural <see cref="Shape"/>. It is drawn in <see cref="Color"/> times
/// the material's main colour (when a material is set), <see cref="Size"/> world units before the
/// transform's scale, centred on the object.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The image's name, or null to draw <see cref="Shape"/>.</summary>
    public string? Sprite { get; set; }

    public SpriteShape Shape { get; set; } = SpriteShape.Square;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Corner rounding of <see cref="SpriteShape.RoundedRect"/> as a fraction (0 to 0.5) of the shorter side.</summary>
    public float CornerRadius { get; set; } = 0.2f;

    /// <summary>The alpha of <see cref="Color"/>, keeping its hue.</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary><see cref="Color"/> tinted by the material's main colour and overrides.</summary>
    public override Color EffectiveColor =>
        SharedMaterial == null && !HasPropertyBlock() ? Color : Color * ResolveMainColor(0);

    internal override void Register(RenderRegistry registry) => registry.Add(this);

    internal override void Unregister(RenderRegistry registry) => registry.Remove(this);
}
