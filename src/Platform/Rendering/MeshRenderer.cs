namespace Mergefall.Platform.Rendering;

/// <summary>
/// Draws a built-in shape or a custom <see cref="Mesh"/> at its object's transform with its materials
/// (one material slot per part of the mesh; built-in shapes use slot 0). With <see cref="CastOutline"/> the
/// renderer draws a border in the material's "_OutlineColor", "_OutlineWidth" world units thick.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    public MeshKind Kind { get; set; } = MeshKind.Cube;

    /// <summary>The custom mesh; setting one also sets <see cref="Kind"/> to <see cref="MeshKind.Custom"/>.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value != null)
            {
                Kind = MeshKind.Custom;
            }
        }
    }

    /// <summary>Edge rounding of <see cref="MeshKind.RoundedCube"/>, as a fraction (0 to 0.5) of the cube's size.</summary>
    public float CornerRadius { get; set; } = 0.15f;

    /// <summary>Draws the outline border around the shape.</summary>
    public bool CastOutline { get; set; }

    internal override void Register(RenderRegistry registry) => registry.Add(this);

    internal override void Unregister(RenderRegistry registry) => registry.Remove(this);
}
