using System.Runtime.InteropServices;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Rendering;

/// <summary>The pictures themselves: which members each holds, which tiles they touch, and where it may be cut.</summary>
internal sealed partial class CanvasPictures
{
    // What a tile of a picture holds, once the picture is read back: not known yet (laid blended, whole), nothing
    // (not laid), only opaque pixels (laid without blending: the same pixels), or some of each (laid blended over the
    // box of its pixels that hold anything).
    private const byte Unknown = 0;
    private const byte Empty = 1;
    private const byte Opaque = 2;
    private const byte Partial = 3;

    /// <summary>Turns the marked tiles of <paramref name="mask"/> into rectangles of whole tiles, added to <paramref name="cover"/>.</summary>
    private static void Runs(bool[] mask, int width, int height, List<TileRun> cover, bool opaque)
    {
        var cols = (width + Tile - 1) / Tile;
        var rows = (height + Tile - 1) / Tile;
        for (var r = 0; r < rows; r++)
        {
            var c = 0;
            while (c < cols)
            {
                if (!mask[(r * cols) + c])
                {
                    c++;
                    continue;
                }

                var start = c;
                while (c < cols && mask[(r * cols) + c])
                {
                    c++;
                }

                var x0 = start * Tile;
                var y0 = r * Tile;
                var run = new TileRun(x0, y0, Math.Min(c * Tile, width) - x0, Math.Min((r + 1) * Tile, height) - y0, opaque);

                // A run exactly below one of the same width grows that one instead.
                var merged = false;
                for (var k = cover.Count - 1; k >= 0 && !merged; k--)
                {
                    var above = cover[k];
                    if (above.Opaque == opaque && above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        cover[k] = above with { Height = above.Height + run.Height };
                        merged = true;
                    }
                }

                if (!merged)
                {
                    cover.Add(run);
                }
            }
        }
    }

    /// <summary>
    /// A picture of one segment: its members in order, when it was drawn and used, which members touch each tile
    /// (the first and the last), where it may be cut, and the tiles each stretch of members it serves is laid over.
    /// </summary>
    private sealed class Slot
    {
        private readonly List<Part> _parts = [new Part(), new Part(), new Part(), new Part()];
        private short[] _firstMember = [];
        private short[] _lastMember = [];
        private byte[] _kind = [];
        private int[] _inner = [];
        private bool[] _clean = new bool[65];
        private int _tiles;

        public List<Graphic> Members { get; } = new(64);

        public int Drawn { get; set; }

        public int LastUsed { get; set; } = int.MinValue;

        /// <summary>Whether the picture's tiles are sorted by what they hold (after it was read back).</summary>
        public bool Sorted { get; private set; }

        /// <summary>The pixels of the tiles the members touch, as one rectangle: what is read back to sort them.</summary>
        public TileRun Box { get; private set; }

        /// <summary>Makes room for a screen of <paramref name="tiles"/> tiles, so that drawing the picture allocates nothing.</summary>
        public void Size(int tiles)
        {
            if (_firstMember.Length < tiles)
            {
                _firstMember = new short[tiles];
                _lastMember = new short[tiles];
                _kind = new byte[tiles];
                _inner = new int[tiles];
            }
        }

        /// <summary>Forgets every member's tiles and stretch served, for a picture about to be drawn of <paramref name="tiles"/> tiles.</summary>
        public void Reset(int tiles)
        {
            Size(tiles);

            _tiles = tiles;
            _firstMember.AsSpan(0, tiles).Fill(-1);
            _lastMember.AsSpan(0, tiles).Fill(-1);
            _kind.AsSpan(0, tiles).Clear();
            Sorted = false;
            foreach (var part in _parts)
            {
                part.LastUsed = int.MinValue;
            }
        }

        /// <summary>Notes that member <paramref name="member"/> (members come in order) touches <paramref name="count"/> tiles from <paramref name="tile"/>.</summary>
        public void Touch(int tile, int count, short member)
        {
            for (var t = tile; t < tile + count; t++)
            {
                if (_firstMember[t] < 0)
                {
                    _firstMember[t] = member;
                }

                _lastMember[t] = member;
            }
        }

        /// <summary>
        /// After the members' tiles are noted: the picture can be cut before member b when no tile is touched by a
        /// member before b and one from b on (taking every member between a tile's first and last to touch it).
        /// </summary>
        public void FindCuts()
        {
            var members = Members.Count;
            if (_clean.Length < members + 1)
            {
                _clean = new bool[Math.Max(members + 1, _clean.Length * 2)];
            }

            _clean.AsSpan(0, members + 1).Fill(true);
            for (var t = 0; t < _tiles; t++)
            {
                for (var b = _firstMember[t] + 1; b <= _lastMember[t]; b++)
                {
                    _clean[b] = false;
                }
            }
        }

        /// <summary>After the members' tiles are noted: the rectangle of pixels they span, on a screen <paramref name="width"/> by <paramref name="height"/>.</summary>
        public void Bound(int width, int height)
        {
            var cols = (width + Tile - 1) / Tile;
            int c0 = int.MaxValue, r0 = int.MaxValue, c1 = -1, r1 = -1;
            for (var t = 0; t < _tiles; t++)
            {
                if (_firstMember[t] >= 0)
                {
                    c0 = Math.Min(c0, t % cols);
                    c1 = Math.Max(c1, t % cols);
                    r0 = Math.Min(r0, t / cols);
                    r1 = Math.Max(r1, t / cols);
                }
            }

            Box = c1 < 0 ? default : new TileRun(c0 * Tile, r0 * Tile, Math.Min((c1 + 1) * Tile, width) - (c0 * Tile), Math.Min((r1 + 1) * Tile, height) - (r0 * Tile));
            Sorted = c1 < 0;
        }

        /// <summary>
        /// Sorts the touched tiles by what the drawn picture holds in them, from <paramref name="rgba"/>: the pixels of
        /// <see cref="Box"/>, four bytes each, rows bottom up as the picture stores them. The stretches served are laid
        /// anew from then on: opaque tiles without blending, partly covered ones over the box of what they hold, empty
        /// ones not at all. Either way the screen gets the same pixels.
        /// </summary>
        public void Sort(ReadOnlySpan<byte> rgba, int width, int height)
        {
            var cols = (width + Tile - 1) / Tile;
            var box = Box;
            var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
            for (var t = 0; t < _tiles; t++)
            {
                if (_firstMember[t] < 0)
                {
                    continue;
                }

                var x0 = t % cols * Tile;
                var y0 = t / cols * Tile;
                var x1 = Math.Min(x0 + Tile, width);
                var y1 = Math.Min(y0 + Tile, height);
                var opaque = true;
                int minX = Tile, minY = Tile, maxX = -1, maxY = -1;
                for (var y = y0; y < y1; y++)
                {
                    // Whole rows at a time (the searches are vectorised): a full-screen picture has half a million pixels.
                    var row = pixels.Slice(((box.Y + box.Height - 1 - y) * box.Width) + x0 - box.X, x1 - x0);
                    var first = row.IndexOfAnyExcept(0u);
                    if (first < 0)
                    {
                        opaque = false;
                        continue;
                    }

                    minX = Math.Min(minX, first);
                    maxX = Math.Max(maxX, row.LastIndexOfAnyExcept(0u));
                    minY = Math.Min(minY, y - y0);
                    maxY = y - y0;
                    opaque = opaque && AllOpaque(row);
                }

                _kind[t] = opaque ? Opaque : maxX < 0 ? Empty : Partial;
                _inner[t] = minX | (minY << 8) | ((maxX + 1) << 16) | ((maxY + 1) << 24);
            }

            Sorted = true;
            foreach (var part in _parts)
            {
                part.LastUsed = int.MinValue;
            }
        }

        /// <summary>Whether every pixel of <paramref name="row"/> (RGBA bytes in memory order) has full alpha.</summary>
        private static bool AllOpaque(ReadOnlySpan<uint> row)
        {
            if (BitConverter.IsLittleEndian)
            {
                return row.IndexOfAnyInRange(0u, 0xFEFFFFFFu) < 0;
            }

            foreach (var p in row)
            {
                if ((p & 0xFFu) != 0xFFu)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>Whether the picture may be cut before member <paramref name="member"/> (or after the last).</summary>
        public bool CutsBefore(int member) => _clean[member];

        /// <summary>
        /// Marks the stretch of <paramref name="count"/> members from <paramref name="offset"/> (between two cuts) as
        /// served this frame, working out the tiles it is laid over the first time: those its members touch.
        /// </summary>
        public void Serve(int offset, int count, int frame, bool[] mask, int width, int height)
        {
            Part? spare = null;
            foreach (var part in _parts)
            {
                if (part.Offset == offset && part.Count == count && part.LastUsed != int.MinValue)
                {
                    part.LastUsed = frame;
                    return;
                }

                if (part.LastUsed < frame - 1 && spare == null)
                {
                    spare = part;
                }
            }

            if (spare == null)
            {
                spare = new Part();
                _parts.Add(spare);
            }

            spare.Offset = offset;
            spare.Count = count;
            spare.LastUsed = frame;
            var last = offset + count - 1;
            spare.Cover.Clear();
            for (var t = 0; t < _tiles; t++)
            {
                mask[t] = _firstMember[t] >= offset && _lastMember[t] <= last && _kind[t] == Opaque;
            }

            Runs(mask, width, height, spare.Cover, opaque: true);
            var blended = spare.Cover.Count;
            for (var t = 0; t < _tiles; t++)
            {
                mask[t] = _firstMember[t] >= offset && _lastMember[t] <= last && _kind[t] is Unknown or Partial;
            }

            Runs(mask, width, height, spare.Cover, opaque: false);
            Trim(spare.Cover, blended, width);
        }

        /// <summary>Shrinks the blended rectangles from <paramref name="from"/> on to the box of what their tiles hold.</summary>
        private void Trim(List<TileRun> cover, int from, int width)
        {
            var cols = (width + Tile - 1) / Tile;
            for (var k = from; k < cover.Count; k++)
            {
                var run = cover[k];
                int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
                for (var r = run.Y / Tile; r <= (run.Y + run.Height - 1) / Tile; r++)
                {
                    for (var c = run.X / Tile; c <= (run.X + run.Width - 1) / Tile; c++)
                    {
                        var t = (r * cols) + c;
                        var inner = _kind[t] == Partial ? _inner[t] : Tile << 16 | Tile << 24;
                        x0 = Math.Min(x0, (c * Tile) + (inner & 0xFF));
                        y0 = Math.Min(y0, (r * Tile) + ((inner >> 8) & 0xFF));
                        x1 = Math.Max(x1, (c * Tile) + ((inner >> 16) & 0xFF));
                        y1 = Math.Max(y1, (r * Tile) + ((inner >> 24) & 0xFF));
                    }
                }

                x1 = Math.Min(x1, run.X + run.Width);
                y1 = Math.Min(y1, run.Y + run.Height);
                cover[k] = run with { X = x0, Y = y0, Width = x1 - x0, Height = y1 - y0 };
            }
        }

        /// <summary>The tiles the stretch served this frame is laid over.</summary>
        public IReadOnlyList<TileRun> CoverOf(int offset, int count)
        {
            foreach (var part in _parts)
            {
                if (part.Offset == offset && part.Count == count && part.LastUsed != int.MinValue)
                {
                    return part.Cover;
                }
            }

            return [];
        }

        /// <summary>A stretch of members served, when last, and the tiles it is laid over.</summary>
        private sealed class Part
        {
            public int Offset { get; set; }

            public int Count { get; set; }

            public int LastUsed { get; set; } = int.MinValue;

            public List<TileRun> Cover { get; } = new(64);
        }
    }
}
