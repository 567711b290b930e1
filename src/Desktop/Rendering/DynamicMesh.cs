using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// A growable GPU vertex buffer refilled every frame: triangles are written straight into its arrays on the CPU
/// (world-space positions and normals, a colour, and in the first texture coordinate the amount of light), then
/// uploaded and drawn with one call. Far cheaper than feeding the immediate batch vertex by vertex.
/// </summary>
internal sealed unsafe class DynamicMesh : IDisposable
{
    private Mesh _mesh;
    private int _capacity;
    private int _count;
    private float* _positions;
    private float* _normals;
    private float* _texcoords;
    private byte* _colors;

    public DynamicMesh(int capacity = 16384) => Allocate(capacity);

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Room for <paramref name="vertices"/> more; grows (keeping what is written) when needed.</summary>
    public void Reserve(int vertices)
    {
        if (_count + vertices <= _capacity)
        {
            return;
        }

        var capacity = _capacity;
        while (capacity < _count + vertices)
        {
            capacity *= 2;
        }

        var old = _mesh;
        var count = _count;
        var positions = _positions;
        var normals = _normals;
        var texcoords = _texcoords;
        var colors = _colors;
        Allocate(capacity);
        Buffer.MemoryCopy(positions, _positions, (long)capacity * 12, (long)count * 12);
        Buffer.MemoryCopy(normals, _normals, (long)capacity * 12, (long)count * 12);
        Buffer.MemoryCopy(texcoords, _texcoords, (long)capacity * 8, (long)count * 8);
        Buffer.MemoryCopy(colors, _colors, (long)capacity * 4, (long)count * 4);
        _count = count;
        Raylib.UnloadMesh(old);
    }

    /// <summary>Writes one vertex; <see cref="Reserve"/> must have made room.</summary>
    public void Add(Vector3 position, Vector3 normal, Raylib_cs.Color color, float lit)
    {
        var i = _count++;
        var p = _positions + (i * 3);
        p[0] = position.X;
        p[1] = position.Y;
        p[2] = position.Z;
        var n = _normals + (i * 3);
        n[0] = normal.X;
        n[1] = normal.Y;
        n[2] = normal.Z;
        var t = _texcoords + (i * 2);
        t[0] = lit;
        t[1] = 0f;
        var c = _colors + (i * 4);
        c[0] = color.R;
        c[1] = color.G;
        c[2] = color.B;
        c[3] = color.A;
    }

    /// <summary>Uploads what was written since <see cref="Clear"/> and draws it with <paramref name="material"/>, then clears.</summary>
    public void Draw(Material material)
    {
        if (_count == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, 0, _positions, _count * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _texcoords, _count * 8, 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _normals, _count * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _colors, _count * 4, 0);
        var mesh = _mesh;
        mesh.VertexCount = _count;
        mesh.TriangleCount = _count / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        _count = 0;
    }

    private void Allocate(int capacity)
    {
        _capacity = capacity;
        _count = 0;
        _mesh = new Mesh(capacity, capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _positions = _mesh.Vertices;
        _normals = _mesh.Normals;
        _texcoords = _mesh.TexCoords;
        _colors = _mesh.Colors;
        Raylib.UploadMesh(ref _mesh, true);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
