namespace Mergefall.Platform.Rendering;

/// <summary>
/// A look shared by renderers: a shader kind, a render queue and named colour and float properties
/// ("_Color", "_BaseColor", "_SColor", "_OutlineColor", "_OutlineWidth", "_EmissionColor" and any others).
/// Changing a shared material changes every renderer that uses it; <see cref="Renderer.Material"/> gives a
/// renderer its own copy first.
/// </summary>
public sealed class Material
{
    /// <summary>The render queue of opaque materials.</summary>
    public const int OpaqueQueue = 2000;

    /// <summary>Materials at or above this queue are blended and drawn after the opaque ones.</summary>
    public const int TransparentQueue = 3000;

    private int _renderQueue = -1;

    /// <summary>A material with no properties set; its colour reads white.</summary>
    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy of <paramref name="source"/> with every property, named after it plus " (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        _renderQueue = source._renderQueue;
        Properties.CopyFrom(source.Properties);
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Draw order group: 2000 for opaque, 3000 and up for blended; defaults from the shader kind.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader == ShaderKind.Transparent ? TransparentQueue : OpaqueQueue;
        set => _renderQueue = value;
    }

    /// <summary>True when the material is alpha-blended (its queue is the transparent one or later).</summary>
    public bool IsTransparent => RenderQueue >= TransparentQueue;

    /// <summary>Bumped on every property change.</summary>
    public int Version => Properties.Version;

    internal PropertyTable Properties { get; } = new();

    /// <summary>The main colour: "_BaseColor" when the material has it, else "_Color"; white when neither is set.</summary>
    public Color Color
    {
        get => TryGetMainColor(out var c) ? c : Color.White;
        set => Properties.SetColor(Properties.Contains(ShaderProperty.BaseColor) ? ShaderProperty.BaseColor : ShaderProperty.Color, value);
    }

    /// <summary>The id of a property name (the same as <see cref="ShaderProperty.ToId"/>).</summary>
    public static int PropertyToId(string name) => ShaderProperty.ToId(name);

    public bool HasProperty(string name) => Properties.Contains(ShaderProperty.ToId(name));

    public bool HasProperty(int id) => Properties.Contains(id);

    /// <summary>The colour property, or clear black when the material does not have it.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => Properties.TryGetColor(id, out var c) ? c : default;

    public void SetColor(string name, Color value) => Properties.SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => Properties.SetColor(id, value);

    /// <summary>The float property, or 0 when the material does not have it.</summary>
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => Properties.TryGetFloat(id, out var f) ? f : 0f;

    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public bool TryGetColor(int id, out Color value) => Properties.TryGetColor(id, out value);

    public bool TryGetFloat(int id, out float value) => Properties.TryGetFloat(id, out value);

    /// <summary>Copies every property and the shader of <paramref name="other"/> over this material's.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Shader = other.Shader;
        _renderQueue = other._renderQueue;
        Properties.CopyFrom(other.Properties);
    }

    internal bool TryGetMainColor(out Color value) =>
        Properties.TryGetColor(ShaderProperty.BaseColor, out value) || Properties.TryGetColor(ShaderProperty.Color, out value);

    public override string ToString() => $"Material \"{Name}\" ({Shader})";
}
