namespace Mergefall.Platform.Rendering;

/// <summary>
/// Per-renderer overrides of material properties, by name or id. A renderer takes a copy of the block in
/// <see cref="Renderer.SetPropertyBlock(MaterialPropertyBlock?)"/>; its values win over the material's.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal PropertyTable Properties { get; } = new();

    /// <summary>True when the block overrides nothing.</summary>
    public bool IsEmpty => Properties.Count == 0;

    public bool HasProperty(string name) => Properties.Contains(ShaderProperty.ToId(name));

    public bool HasProperty(int id) => Properties.Contains(id);

    public void SetColor(string name, Color value) => Properties.SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => Properties.SetColor(id, value);

    public void SetFloat(string name, float value) => Properties.SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    /// <summary>The overriding colour, or clear black when the block does not set it.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => Properties.TryGetColor(id, out var c) ? c : default;

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => Properties.TryGetFloat(id, out var f) ? f : 0f;

    /// <summary>Stops overriding one property.</summary>
    public bool Remove(string name) => Properties.Remove(ShaderProperty.ToId(name));

    public void Clear() => Properties.Clear();
}
