namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Which pieces of a vertex buffer refilled every draw can be kept from the draw before. A piece is what one object
/// wrote, named by a key that holds everything its vertices depend on. Pieces are written in order from the start of
/// the buffer, so when the piece at the same place in the order has the same key and starts at the same vertex as last
/// time, every write since then went before it: its vertices are still there, and writing them again would give the
/// very same bytes.
/// </summary>
internal sealed class KeptPieces<TKey> : IKeptPieces
    where TKey : struct, IEquatable<TKey>
{
    // Room for a full field's pieces (a redraw of the still parts' picture writes a few hundred into one buffer), so
    // the arrays do not grow in play: growing would make both anew, one frame after the other.
    internal const int InitialCapacity = 512;

    private Piece[] _last = new Piece[InitialCapacity];
    private int _lastCount;
    private Piece[] _current = new Piece[InitialCapacity];
    private int _count;
    private int _generation;

    /// <summary>
    /// Starts the next piece at vertex <paramref name="start"/>; true when it is kept from the last draw, with its
    /// <paramref name="length"/> in vertices (nothing to write). Otherwise write it and call <see cref="End"/>.
    /// </summary>
    public bool TryKeep(in TKey key, int start, out int length)
    {
        if (_count == _current.Length)
        {
            Array.Resize(ref _current, _count * 2);
        }

        var i = _count++;
        ref var last = ref _last[Math.Min(i, _last.Length - 1)];
        if (i < _lastCount && last.Start == start && last.Generation == _generation && last.Key.Equals(key))
        {
            _current[i] = last;
            length = last.Length;
            return true;
        }

        _current[i] = new Piece(key, start, 0, _generation);
        length = 0;
        return false;
    }

    /// <summary>Ends the piece just started and not kept: its vertices run up to <paramref name="end"/>.</summary>
    public void End(int end)
    {
        ref var piece = ref _current[_count - 1];
        piece = piece with { Length = end - piece.Start };
    }

    /// <summary>The first vertex of the piece just started.</summary>
    public int CurrentStart => _current[_count - 1].Start;

    /// <summary>
    /// The vertices the piece just started (and not kept) may still take, written up to <paramref name="end"/>: what it
    /// falls short of the piece at its place in the last draw when that began at the same vertex, else 0. A piece filled
    /// up to that with empty triangles ends where the last one did, so every later piece stays in place.
    /// </summary>
    public int RoomLeft(int end)
    {
        var i = _count - 1;
        if (i >= _lastCount)
        {
            return 0;
        }

        ref var last = ref _last[i];
        var start = _current[i].Start;
        return last.Start == start && last.Generation == _generation ? Math.Max(0, last.Length - (end - start)) : 0;
    }

    /// <summary>The buffer was drawn: the pieces of this draw are the ones the next may keep.</summary>
    public void NextDraw()
    {
        (_last, _current) = (_current, _last);
        _lastCount = _count;
        _count = 0;
    }

    /// <summary>The buffer's memory was made anew (grown): nothing written before can be kept.</summary>
    public void Forget() => _generation++;

    private readonly record struct Piece(TKey Key, int Start, int Length, int Generation);
}

/// <summary>What a buffer does with its kept pieces whatever their kind of key (see <see cref="KeptPieces{TKey}"/>).</summary>
internal interface IKeptPieces
{
    int CurrentStart { get; }

    void End(int end);

    int RoomLeft(int end);

    void NextDraw();

    void Forget();
}

/// <summary>
/// Everything the vertices of one sprite depend on: its placement, size, corner rounding, colour and the part of the
/// atlas it shows, flips included.
/// </summary>
internal readonly struct SpritePiece(in System.Numerics.Matrix4x4 world, System.Numerics.Vector2 size, float radius, Raylib_cs.Color color, System.Numerics.Vector4 uv)
    : IEquatable<SpritePiece>
{
    private readonly System.Numerics.Matrix4x4 _world = world;
    private readonly System.Numerics.Vector2 _size = size;
    private readonly float _radius = radius;
    private readonly uint _color = (uint)(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24));
    private readonly System.Numerics.Vector4 _uv = uv;

    public bool Equals(SpritePiece other) =>
        _world.Equals(other._world) && _size.Equals(other._size) && _radius.Equals(other._radius) && _color == other._color && _uv.Equals(other._uv);

    public override bool Equals(object? obj) => obj is SpritePiece other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_world, _size, _color);
}

/// <summary>
/// Everything the vertices of one mesh written by <see cref="Batch"/> depend on: the shape, its placement, its
/// colours (a toon mesh's two sides), how much it is lit, the light a toon mesh bands by, and the faces dropped.
/// </summary>
internal readonly struct MeshPiece(ShapeMesh shape, in System.Numerics.Matrix4x4 world, Raylib_cs.Color color, Raylib_cs.Color shade, float lit, System.Numerics.Vector3 toLight, float threshold, in FaceCull cull)
    : IEquatable<MeshPiece>
{
    private readonly ShapeMesh _shape = shape;
    private readonly System.Numerics.Matrix4x4 _world = world;
    private readonly uint _color = Pack(color);
    private readonly uint _shade = Pack(shade);
    private readonly float _lit = lit;
    private readonly System.Numerics.Vector3 _toLight = toLight;
    private readonly float _threshold = threshold;
    private readonly FaceCull _cull = cull;

    public bool Equals(MeshPiece other) =>
        ReferenceEquals(_shape, other._shape) && _world.Equals(other._world) && _color == other._color && _shade == other._shade
        && _lit.Equals(other._lit) && _toLight.Equals(other._toLight) && _threshold.Equals(other._threshold) && _cull.Equals(other._cull);

    public override bool Equals(object? obj) => obj is MeshPiece other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_shape, _world, _color, _lit);

    private static uint Pack(Raylib_cs.Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
}
