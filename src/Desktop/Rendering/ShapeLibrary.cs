using System.Runtime.CompilerServices;
using Mergefall.Platform.Rendering;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The meshes the renderer draws by <see cref="MeshKind"/>: built-in shapes made once, rounded cubes per
/// rounding step of 0.01, custom meshes flattened once per version and forgotten with the mesh. Lookups allocate
/// nothing once warm.
/// </summary>
internal sealed class ShapeLibrary
{
    private readonly ShapeMesh _cube = ShapeMeshes.Cube();
    private readonly ShapeMesh _sphere = ShapeMeshes.Sphere();
    private readonly ShapeMesh _cylinder = ShapeMeshes.Cylinder();
    private readonly ShapeMesh _quad = ShapeMeshes.Quad();
    private readonly ShapeMesh _capsule = ShapeMeshes.Capsule();
    private readonly ShapeMesh _disc = ShapeMeshes.Disc();
    private readonly ShapeMesh?[] _rounded = new ShapeMesh?[51];
    private readonly ShapeMesh?[] _roundedShells = new ShapeMesh?[51];
    private readonly ShapeMesh _sphereShell = ShapeMeshes.Sphere(8, 12);
    private readonly ShapeMesh _cylinderShell = ShapeMeshes.Cylinder(16);
    private readonly ConditionalWeakTable<Mesh, CustomEntry> _custom = [];

    /// <summary>
    /// The mesh an outline shell is drawn with: for curved shapes a coarser one, since only its rim shows and
    /// a shell costs as much to draw as the shape itself.
    /// </summary>
    public ShapeMesh? ShellFor(MeshRenderer renderer)
    {
        switch (renderer.Kind)
        {
            case MeshKind.RoundedCube:
                var step = (int)MathF.Round(Math.Clamp(renderer.CornerRadius, 0f, 0.5f) * 100f);
                return step == 0 ? _cube : _roundedShells[step] ??= ShapeMeshes.RoundedCube(step / 100f, cornerSteps: 1);
            case MeshKind.Sphere:
                return _sphereShell;
            case MeshKind.Cylinder:
                return _cylinderShell;
            default:
                return For(renderer);
        }
    }

    public ShapeMesh? For(MeshRenderer renderer)
    {
        switch (renderer.Kind)
        {
            case MeshKind.Cube:
                return _cube;
            case MeshKind.RoundedCube:
                var step = (int)MathF.Round(Math.Clamp(renderer.CornerRadius, 0f, 0.5f) * 100f);
                if (step == 0)
                {
                    return _cube;
                }

                return _rounded[step] ??= ShapeMeshes.RoundedCube(step / 100f);
            case MeshKind.Sphere:
                return _sphere;
            case MeshKind.Cylinder:
                return _cylinder;
            case MeshKind.Quad:
                return _quad;
            case MeshKind.Capsule:
                return _capsule;
            case MeshKind.Disc:
                return _disc;
            default:
                var mesh = renderer.Mesh;
                if (mesh == null)
                {
                    return null;
                }

                if (_custom.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
                {
                    return entry.Shape;
                }

                var shape = ShapeMeshes.FromTriangles(mesh.Vertices, mesh.Triangles, mesh.Normals);
                _custom.AddOrUpdate(mesh, new CustomEntry(mesh.Version, shape));
                return shape;
        }
    }

    private sealed record CustomEntry(int Version, ShapeMesh Shape);
}
