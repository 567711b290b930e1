using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// A growable GPU vertex buffer refilled every frame: triangles are written straight into its arrays on the CPU,
/// then uploaded and drawn with one call, far cheaper than feeding the immediate batch vertex by vertex. Unlike the
/// batch it keeps normals as written, so shaders may read them (and the second texture coordinate) as extra data.
/// </summary>
internal sealed unsafe class DynamicMesh : IDisposable, IGlyphSink
{
    // Uploads go to these GPU buffers in turn: writing into a buffer the GPU may still be reading from makes the
    // software driver wait for all drawing queued so far.
    private const int Buffers = 3;

    private readonly bool _secondTexCoords;
    private readonly int _firstCapacity;
    private readonly Mesh[] _meshes = new Mesh[Buffers];
    private int _next;
    private int _capacity;
    private int _count;
    private float* _positions;
    private float* _normals;
    private float* _texcoords;
    private float* _texcoords2;
    private byte* _colors;
    private IKeptPieces? _pieces;

    /// <param name="capacity">Vertices to hold before growing.</param>
    /// <param name="secondTexCoords">Whether the second texture coordinate is uploaded (only shaders that read it need it).</param>
    /// <remarks>The buffers are made by the first <see cref="Reserve"/>: a mesh the first frames never fill costs the start-up nothing.</remarks>
    public DynamicMesh(int capacity = 16384, bool secondTexCoords = false)
    {
        _secondTexCoords = secondTexCoords;
        _firstCapacity = capacity;
    }

    /// <summary>Writes a quad (two triangles) from corners top left, bottom left, bottom right, top right.</summary>
    public void AddQuad(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Vector4 uv, Raylib_cs.Color color, Vector3 normal, Vector2 uv2)
    {
        Reserve(6);
        var uvTl = new Vector2(uv.X, uv.Y);
        var uvBl = new Vector2(uv.X, uv.W);
        var uvBr = new Vector2(uv.Z, uv.W);
        var uvTr = new Vector2(uv.Z, uv.Y);
        Add(tl, normal, color, uvTl, uv2);
        Add(bl, normal, color, uvBl, uv2);
        Add(br, normal, color, uvBr, uv2);
        Add(tl, normal, color, uvTl, uv2);
        Add(br, normal, color, uvBr, uv2);
        Add(tr, normal, color, uvTr, uv2);
    }

    public int Count => _count;

    /// <summary>The default material drawing with <paramref name="texture"/> (vertex colours times the texture).</summary>
    public static Material TexturedMaterial(Texture2D texture)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        return material;
    }

    public void Clear()
    {
        _count = 0;
        _pieces?.NextDraw();
    }

    /// <summary>
    /// Starts writing the mesh piece <paramref name="key"/>; true when the same piece was written at the same place by
    /// the last draw, so its vertices are still in the buffer and are kept as they are (see <see cref="KeptPieces{TKey}"/>).
    /// Otherwise write its vertices, then call <see cref="EndPiece"/>.
    /// </summary>
    public bool KeepPiece<TKey>(in TKey key)
        where TKey : struct, IEquatable<TKey>
    {
        // One buffer holds pieces of one kind (meshes or sprites).
        var pieces = (KeptPieces<TKey>)(_pieces ??= new KeptPieces<TKey>());
        if (!pieces.TryKeep(key, _count, out var length))
        {
            return false;
        }

        _count += length;
        return true;
    }

    /// <summary>
    /// Ends the piece started by a <see cref="KeepPiece"/> that returned false. A piece that came out shorter than at
    /// its place in the last draw (fewer of its faces turned to the eye) is filled up with empty triangles, which
    /// cover no pixel, so the pieces after it keep their places and need not be written again; but never beyond
    /// <paramref name="most"/>, the vertices its shape has, so that a small piece in the place of a larger one (the
    /// renderers changed) does not grow the buffer.
    /// </summary>
    public void EndPiece(int most)
    {
        var gap = _pieces!.RoomLeft(_count);
        if (gap > 0 && _count - _pieces.CurrentStart + gap <= most)
        {
            Reserve(gap);
            AddEmpty(gap);
        }

        _pieces.End(_count);
    }

    /// <summary>Writes <paramref name="vertices"/> vertices all at the origin: triangles of no area; room must be made.</summary>
    private void AddEmpty(int vertices)
    {
        new Span<float>(_positions + (_count * 3), vertices * 3).Clear();
        new Span<float>(_normals + (_count * 3), vertices * 3).Clear();
        new Span<float>(_texcoords + (_count * 2), vertices * 2).Clear();
        new Span<float>(_texcoords2 + (_count * 2), vertices * 2).Clear();
        new Span<byte>(_colors + (_count * 4), vertices * 4).Clear();
        _count += vertices;
    }

    /// <summary>Room for <paramref name="vertices"/> more; grows (keeping what is written) when needed.</summary>
    public void Reserve(int vertices)
    {
        if (_count + vertices <= _capacity)
        {
            return;
        }

        if (_capacity == 0)
        {
            var first = _firstCapacity;
            while (first < vertices)
            {
                first *= 2;
            }

            Allocate(first);
            return;
        }

        var capacity = _capacity;
        while (capacity < _count + vertices)
        {
            capacity *= 2;
        }

        RenderCounters.BufferGrown();
        var old = (Mesh[])_meshes.Clone();
        var count = _count;
        var positions = _positions;
        var normals = _normals;
        var texcoords = _texcoords;
        var texcoords2 = _texcoords2;
        var colors = _colors;
        Allocate(capacity);
        Buffer.MemoryCopy(positions, _positions, (long)capacity * 12, (long)count * 12);
        Buffer.MemoryCopy(normals, _normals, (long)capacity * 12, (long)count * 12);
        Buffer.MemoryCopy(texcoords, _texcoords, (long)capacity * 8, (long)count * 8);
        Buffer.MemoryCopy(texcoords2, _texcoords2, (long)capacity * 8, (long)count * 8);
        Buffer.MemoryCopy(colors, _colors, (long)capacity * 4, (long)count * 4);
        _count = count;
        foreach (var m in old)
        {
            Raylib.UnloadMesh(m);
        }
    }

    /// <summary>Writes one vertex of a lit surface (<paramref name="lit"/> in the first texture coordinate); <see cref="Reserve"/> must have made room.</summary>
    public void Add(Vector3 position, Vector3 normal, Raylib_cs.Color color, float lit) =>
        Add(position, normal, color, new Vector2(lit, 0f), Vector2.Zero);

    /// <summary>Writes one vertex with both texture coordinates; <see cref="Reserve"/> must have made room.</summary>
    public void Add(Vector3 position, Vector3 normal, Raylib_cs.Color color, Vector2 uv, Vector2 uv2)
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
        t[0] = uv.X;
        t[1] = uv.Y;
        var t2 = _texcoords2 + (i * 2);
        t2[0] = uv2.X;
        t2[1] = uv2.Y;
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
            _pieces?.NextDraw();
            return;
        }

        var mesh = _meshes[_next];
        _next = (_next + 1) % Buffers;
        Raylib.UpdateMeshBuffer(mesh, 0, _positions, _count * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 1, _texcoords, _count * 8, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, _normals, _count * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 3, _colors, _count * 4, 0);
        if (_secondTexCoords)
        {
            Raylib.UpdateMeshBuffer(mesh, 5, _texcoords2, _count * 8, 0);
        }

        mesh.VertexCount = _count;
        mesh.TriangleCount = _count / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        _count = 0;
        _pieces?.NextDraw();
    }

    private void Allocate(int capacity)
    {
        _pieces?.Forget();
        _capacity = capacity;
        _count = 0;
        for (var i = 0; i < Buffers; i++)
        {
            var mesh = new Mesh(capacity, capacity / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocTexCoords2();
            mesh.AllocColors();
            Raylib.UploadMesh(ref mesh, true);
            _meshes[i] = mesh;
        }

        // Vertices are written into the first mesh's memory and uploaded from there into whichever buffer is next.
        _positions = _meshes[0].Vertices;
        _normals = _meshes[0].Normals;
        _texcoords = _meshes[0].TexCoords;
        _texcoords2 = _meshes[0].TexCoords2;
        _colors = _meshes[0].Colors;
    }

    public void Dispose()
    {
        if (_capacity == 0)
        {
            return;
        }

        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }
}
