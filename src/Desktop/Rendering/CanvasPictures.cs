using System.Runtime.InteropServices;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, which parts of the interface come from pictures drawn earlier. Each element's quads are
/// compared with what it drew last time; an element whose quads stayed the same for <see cref="StableFrames"/>
/// frames is still (<see cref="BusyStableFrames"/> for one that keeps changing, such as a counter, so that it does not
/// join a picture in every pause only to leave it again, which costs two pictures drawn each time). Runs of consecutive still elements (in draw order) become segments, each drawn once into a
/// picture of its own and laid over the screen from then on, only over the tiles its quads touch; elements that
/// changed lately are drawn live between them, so the order of drawing, and what the player sees, stay the same.
/// A picture serves a segment again while it has the same members, none changed since it was drawn (also after the
/// elements were away for a while, as when their canvas was switched off); any other still segment is drawn into
/// a free picture, or the one used longest ago. Pure bookkeeping: the renderer draws and lays the pictures.
/// </summary>
internal sealed class CanvasPictures
{
    /// <summary>Frames an element must stay the same before it joins a picture.</summary>
    public const int StableFrames = 45;

    /// <summary>Frames an element that changed several times lately must stay the same before it joins a picture.</summary>
    public const int BusyStableFrames = 240;

    // How fast an element's count of recent changes fades (per frame), and the count from which it is busy.
    private const float BusyFade = 0.99f;
    private const float BusyFrom = 2.5f;

    /// <summary>Pictures kept at most; segments beyond them are drawn live.</summary>
    public const int Slots = 8;

    /// <summary>Side of the square tiles, in pixels, a picture is laid in.</summary>
    public const int Tile = 16;

    /// <summary>Frames an element that is no longer drawn is remembered.</summary>
    public const int ForgetFrames = 600;

    private readonly Dictionary<Graphic, History> _history = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<History> _spareHistory = new();
    private readonly List<Graphic> _forgotten = [];
    private readonly Slot[] _slots = new Slot[Slots];
    private readonly List<CanvasSegment> _segments = [];
    private readonly CanvasRecording _recording = new();
    private bool[] _mask = [];
    private int _frame;
    private int _width;
    private int _height;

    public CanvasPictures()
    {
        for (var i = 0; i < Slots; i++)
        {
            _slots[i] = new Slot();
        }
    }

    /// <summary>The frame being recorded (after <see cref="BeginFrame"/>), then planned.</summary>
    public CanvasRecording Recording => _recording;

    /// <summary>This frame's segments in draw order, after <see cref="Plan"/>.</summary>
    public IReadOnlyList<CanvasSegment> Segments => _segments;

    /// <summary>Pictures drawn (again) since the start.</summary>
    public int Redraws { get; private set; }

    /// <summary>Starts recording a new frame.</summary>
    public void BeginFrame()
    {
        _recording.Clear();
        _segments.Clear();
    }

    /// <summary>
    /// Splits the recorded frame into segments on a screen of <paramref name="width"/> by <paramref name="height"/>
    /// pixels. With <paramref name="usePictures"/> off every element is drawn live and every picture is dropped.
    /// </summary>
    public void Plan(int width, int height, bool usePictures)
    {
        _frame++;
        var elements = _recording.Elements;
        for (var i = 0; i < elements.Length; i++)
        {
            ref var e = ref elements[i];
            Remember(ref e);
        }

        if (width != _width || height != _height || !usePictures)
        {
            // A new screen size changes every picture's size; dropped pictures are drawn again from scratch.
            _width = width;
            _height = height;
            foreach (var slot in _slots)
            {
                slot.Members.Clear();
            }
        }

        Split(elements, usePictures);
        Match(elements);
        if (_frame % 60 == 0)
        {
            Forget();
        }
    }

    /// <summary>The tiles picture <paramref name="slot"/> is laid over, as rectangles of whole tiles.</summary>
    public IReadOnlyList<TileRun> CoverOf(int slot) => _slots[slot].Cover;

    /// <summary>Whether <paramref name="element"/> has stayed the same long enough to be drawn from a picture.</summary>
    public bool IsStill(in CanvasElement element) => _frame >= element.StillFrom;

    /// <summary>Compares the element with what it drew last and keeps this frame's quads; notes when they last differed.</summary>
    private void Remember(ref CanvasElement e)
    {
        var quads = _recording.QuadsOf(e);
        if (!_history.TryGetValue(e.Graphic, out var h))
        {
            h = _spareHistory.Count > 0 ? _spareHistory.Pop() : new History();
            _history[e.Graphic] = h;
            h.Reset();
            h.Store(e, quads, _frame);
        }
        else if (h.Text != e.Text || h.Texture != e.Texture || !MemoryMarshal.AsBytes(quads).SequenceEqual(MemoryMarshal.AsBytes(h.Span)))
        {
            h.Store(e, quads, _frame);
        }

        h.LastSeen = _frame;
        e.LastChanged = h.LastChanged;
        e.StillFrom = h.LastChanged + (h.Busy >= BusyFrom ? BusyStableFrames : StableFrames);
    }

    private void Forget()
    {
        foreach (var (graphic, h) in _history)
        {
            if (_frame - h.LastSeen > ForgetFrames)
            {
                _forgotten.Add(graphic);
            }
        }

        foreach (var graphic in _forgotten)
        {
            _spareHistory.Push(_history[graphic]);
            _history.Remove(graphic);
            foreach (var slot in _slots)
            {
                if (slot.Members.Contains(graphic))
                {
                    slot.Members.Clear();
                }
            }
        }

        _forgotten.Clear();
    }

    private void Split(Span<CanvasElement> elements, bool usePictures)
    {
        var i = 0;
        while (i < elements.Length)
        {
            var still = usePictures && IsStill(elements[i]);
            var start = i;
            while (i < elements.Length && (usePictures && IsStill(elements[i])) == still)
            {
                i++;
            }

            _segments.Add(new CanvasSegment(start, i - start, still, -1, false));
        }
    }

    /// <summary>Gives each still segment the picture already holding it, else a free picture (or the one used longest ago) to draw.</summary>
    private void Match(Span<CanvasElement> elements)
    {
        for (var s = 0; s < _segments.Count; s++)
        {
            var seg = _segments[s];
            if (!seg.Still)
            {
                continue;
            }

            for (var k = 0; k < Slots; k++)
            {
                if (_slots[k].Holds(elements, seg))
                {
                    _slots[k].LastUsed = _frame;
                    _segments[s] = seg with { Slot = k };
                    break;
                }
            }
        }

        for (var s = 0; s < _segments.Count; s++)
        {
            var seg = _segments[s];
            if (!seg.Still || seg.Slot >= 0)
            {
                continue;
            }

            var free = -1;
            for (var k = 0; k < Slots; k++)
            {
                if (_slots[k].LastUsed != _frame && (free < 0 || _slots[k].LastUsed < _slots[free].LastUsed))
                {
                    free = k;
                }
            }

            if (free < 0)
            {
                continue;
            }

            var picture = _slots[free];
            picture.LastUsed = _frame;
            picture.Drawn = _frame;
            picture.Members.Clear();
            for (var i = seg.First; i < seg.First + seg.Count; i++)
            {
                picture.Members.Add(elements[i].Graphic);
            }

            _segments[s] = seg with { Slot = free, Redraw = true };
            Cover(picture.Cover, elements, seg);
            Redraws++;
        }
    }

    /// <summary>Marks the tiles any quad of the segment touches (by its bounding box) and keeps them as runs.</summary>
    private void Cover(List<TileRun> cover, Span<CanvasElement> elements, CanvasSegment seg)
    {
        var cols = (_width + Tile - 1) / Tile;
        var rows = (_height + Tile - 1) / Tile;
        if (_mask.Length < cols * rows)
        {
            _mask = new bool[cols * rows];
        }

        Array.Clear(_mask);
        for (var i = seg.First; i < seg.First + seg.Count; i++)
        {
            foreach (ref readonly var q in _recording.QuadsOf(elements[i]))
            {
                var minX = MathF.Min(MathF.Min(q.Tl.X, q.Bl.X), MathF.Min(q.Br.X, q.Tr.X));
                var maxX = MathF.Max(MathF.Max(q.Tl.X, q.Bl.X), MathF.Max(q.Br.X, q.Tr.X));
                var minY = MathF.Min(MathF.Min(q.Tl.Y, q.Bl.Y), MathF.Min(q.Br.Y, q.Tr.Y));
                var maxY = MathF.Max(MathF.Max(q.Tl.Y, q.Bl.Y), MathF.Max(q.Br.Y, q.Tr.Y));
                if (!(maxX > 0f && maxY > 0f && minX < _width && minY < _height))
                {
                    continue;
                }

                var c0 = Math.Clamp((int)MathF.Floor(minX / Tile), 0, cols - 1);
                var c1 = Math.Clamp((int)MathF.Ceiling(maxX / Tile) - 1, c0, cols - 1);
                var r0 = Math.Clamp((int)MathF.Floor(minY / Tile), 0, rows - 1);
                var r1 = Math.Clamp((int)MathF.Ceiling(maxY / Tile) - 1, r0, rows - 1);
                for (var r = r0; r <= r1; r++)
                {
                    _mask.AsSpan((r * cols) + c0, c1 - c0 + 1).Fill(true);
                }
            }
        }

        cover.Clear();
        for (var r = 0; r < rows; r++)
        {
            var c = 0;
            while (c < cols)
            {
                if (!_mask[(r * cols) + c])
                {
                    c++;
                    continue;
                }

                var start = c;
                while (c < cols && _mask[(r * cols) + c])
                {
                    c++;
                }

                var x0 = start * Tile;
                var y0 = r * Tile;
                var run = new TileRun(x0, y0, Math.Min(c * Tile, _width) - x0, Math.Min((r + 1) * Tile, _height) - y0);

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

    /// <summary>What an element drew last: its quads, and when they last changed and were last drawn.</summary>
    private sealed class History
    {
        private CanvasQuad[] _quads = new CanvasQuad[8];
        private int _count;

        public bool Text { get; private set; }

        public uint Texture { get; private set; }

        public int LastChanged { get; private set; }

        /// <summary>Changes lately: each adds one, and the sum fades by <see cref="BusyFade"/> a frame.</summary>
        public float Busy { get; private set; }

        public int LastSeen { get; set; }

        public ReadOnlySpan<CanvasQuad> Span => _quads.AsSpan(0, _count);

        public void Store(in CanvasElement e, ReadOnlySpan<CanvasQuad> quads, int frame)
        {
            if (_quads.Length < quads.Length)
            {
                _quads = new CanvasQuad[Math.Max(quads.Length, _quads.Length * 2)];
            }

            quads.CopyTo(_quads);
            _count = quads.Length;
            Text = e.Text;
            Texture = e.Texture;
            Busy = (Busy * MathF.Pow(BusyFade, frame - LastChanged)) + 1f;
            LastChanged = frame;
        }

        public void Reset()
        {
            Busy = 0f;
            LastChanged = 0;
        }
    }

    /// <summary>A picture of one segment: its members in order, when it was drawn and used, and the tiles it covers.</summary>
    private sealed class Slot
    {
        public List<Graphic> Members { get; } = [];

        public List<TileRun> Cover { get; } = [];

        public int Drawn { get; set; }

        public int LastUsed { get; set; } = int.MinValue;

        /// <summary>Whether this picture shows exactly the segment: the same members, none changed since it was drawn.</summary>
        public bool Holds(Span<CanvasElement> elements, CanvasSegment seg)
        {
            if (Members.Count != seg.Count)
            {
                return false;
            }

            for (var k = 0; k < seg.Count; k++)
            {
                ref readonly var e = ref elements[seg.First + k];
                if (!ReferenceEquals(Members[k], e.Graphic) || e.LastChanged > Drawn)
                {
                    return false;
                }
            }

            return true;
        }
    }
}


/// <summary>
/// Elements <see cref="First"/> to <see cref="First"/> + <see cref="Count"/> - 1 of a frame, all still or all changing
/// lately; drawn live (<see cref="Slot"/> -1) or from picture <see cref="Slot"/>, which is drawn first when <see cref="Redraw"/>.
/// </summary>
internal readonly record struct CanvasSegment(int First, int Count, bool Still, int Slot, bool Redraw);

/// <summary>A rectangle of whole tiles, in screen pixels from the top left.</summary>
internal readonly record struct TileRun(int X, int Y, int Width, int Height);
