using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Rendering;

/// <summary>The pictures themselves: which members each holds, which tiles they touch, and where it may be cut.</summary>
internal sealed partial class CanvasPictures
{
    /// <summary>Turns the marked tiles of <paramref name="mask"/> into rectangles of whole tiles.</summary>
    private static void Runs(bool[] mask, int width, int height, List<TileRun> cover)
    {
        var cols = (width + Tile - 1) / Tile;
        var rows = (height + Tile - 1) / Tile;
        cover.Clear();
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
                var run = new TileRun(x0, y0, Math.Min(c * Tile, width) - x0, Math.Min((r + 1) * Tile, height) - y0);

                // A run exactly below one of the same width grows that one instead.
                var merged = false;
                for (var k = cover.Count - 1; k >= 0 && !merged; k--)
                {
                    var above = cover[k];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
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
        private bool[] _clean = new bool[65];
        private int _tiles;

        public List<Graphic> Members { get; } = new(64);

        public int Drawn { get; set; }

        public int LastUsed { get; set; } = int.MinValue;

        /// <summary>Makes room for a screen of <paramref name="tiles"/> tiles, so that drawing the picture allocates nothing.</summary>
        public void Size(int tiles)
        {
            if (_firstMember.Length < tiles)
            {
                _firstMember = new short[tiles];
                _lastMember = new short[tiles];
            }
        }

        /// <summary>Forgets every member's tiles and stretch served, for a picture about to be drawn of <paramref name="tiles"/> tiles.</summary>
        public void Reset(int tiles)
        {
            Size(tiles);

            _tiles = tiles;
            _firstMember.AsSpan(0, tiles).Fill(-1);
            _lastMember.AsSpan(0, tiles).Fill(-1);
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
            for (var t = 0; t < _tiles; t++)
            {
                mask[t] = _firstMember[t] >= offset && _lastMember[t] <= last;
            }

            Runs(mask, width, height, spare.Cover);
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
