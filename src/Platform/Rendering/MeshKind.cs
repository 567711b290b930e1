namespace Mergefall.Platform.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> draws. Every built-in shape fits the unit box centred on the
/// object (size 1 on each axis before the transform's scale); <see cref="Custom"/> draws the renderer's
/// <see cref="Mesh"/>.
/// </summary>
public enum MeshKind
{
    Cube,

    /// <summary>A cube with rounded edges; <see cref="MeshRenderer.CornerRadius"/> sets the rounding.</summary>
    RoundedCube,

    Sphere,

    /// <summary>Upright along y, diameter 1, height 1.</summary>
    Cylinder,

    /// <summary>A unit square in the xy plane facing +z (toward the default camera).</summary>
    Quad,

    /// <summary>Upright along y, diameter 1, height 1 including the end caps.</summary>
    Capsule,

    /// <summary>A flat circle of diameter 1 in the xy plane facing +z.</summary>
    Disc,

    Custom,
}
