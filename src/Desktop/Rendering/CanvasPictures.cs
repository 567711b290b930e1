using System.Runtime.InteropServices;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, which parts of the interface come from pictures drawn earlier. Each element's quads are
/// compared with what it drew last time; an element whose quads stayed the same for <see cref="StableFrames"/>
/// frames is still (<see cref="FreshFrames"/> for one unchanged since it appeared, such as a panel that opens, and
/// <see cref="BusyStableFrames"/> for one that keeps changing, such as a counter, so that it does not join a picture
/// in every pause only to leave it again). Runs of consecutive still elements (in draw order) are
/// laid from pictures over the screen, each picture only over the tiles its quads touch; elements that changed
/// lately are drawn live between them, so the order of drawing, and what the player sees, stay the same.
/// A picture serves any stretch of its members, none changed since it was drawn, whose tiles no other member of it
/// touches (also after the elements were away for a while, as when their canvas was switched off): an element that
/// changes, goes or comes back leaves its neighbours' pictures serving, and a run whose parts are held by several
/// pictures is laid from them in turn. What no picture holds is drawn into a free picture (or the one used longest
/// ago), at most one a frame, and live until then; with every picture in use, a run cut into many is drawn whole
/// again. Pure bookkeeping: the renderer draws and lays the pictures.
/// </summary>
internal sealed partial class CanvasPictures
{
    /// <summary>Frames an element must stay the same before it joins a picture.</summary>
    public const int StableFrames = 45;

    /// <summary>
    /// Frames an element that has stayed the same since it appeared must wait before it joins a picture: a panel that
    /// opens still is laid from pictures almost at once instead of drawn live, dim and all, for its first second.
    /// </summary>
    public const int FreshFrames = 8;

    /// <summary>Frames an element that changed several times lately must stay the same before it joins a picture.</summary>
    public const int BusyStableFrames = 240;

    // How fast an element's count of recent changes fades (per frame), and the count from which it is busy.
    private const float BusyFade = 0.99f;
    private const float BusyFrom = 2.5f;

    /// <summary>
    /// Pictures kept at most; segments beyond them are drawn live. Room for the screen's own parts and an opening
    /// panel's, so that a panel's arrival seldom leaves none free and the screen's run is drawn whole again.
    /// </summary>
    public const int Slots = 10;

    /// <summary>Side of the square tiles, in pixels, a picture is laid in.</summary>
    public const int Tile = 16;

    /// <summary>Frames an element that is no longer drawn is remembered.</summary>
    public const int ForgetFrames = 600;

    /// <summary>Elements whose records are made up front, so that a panel that appears in play allocates nothing.</summary>
    private const int Remembered = 128;

    private readonly Dictionary<Graphic, History> _history = new(Remembered * 2, ReferenceEqualityComparer.Instance);
    private readonly Stack<History> _spareHistory = new(Remembered * 2);
    private readonly List<Graphic> _forgotten = new(Remembered);
    private readonly Slot[] _slots = new Slot[Slots];
    private readonly List<CanvasSegment> _runs = new(64);
    private readonly List<CanvasSegment> _segments = new(64);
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

        for (var i = 0; i < Remembered; i++)
        {
            _spareHistory.Push(new History());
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
            var tiles = ((width + Tile - 1) / Tile) * ((height + Tile - 1) / Tile);
            if (_mask.Length < tiles)
            {
                _mask = new bool[tiles];
            }

            foreach (var slot in _slots)
            {
                slot.Size(tiles);
            }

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
            h.Reset(_frame);
            h.Store(e, quads, _frame);
        }
        else if (h.Text != e.Text || h.Texture != e.Texture || !MemoryMarshal.AsBytes(quads).SequenceEqual(MemoryMarshal.AsBytes(h.Span)))
        {
            h.Store(e, quads, _frame);
        }

        h.LastSeen = _frame;
        e.LastChanged = h.LastChanged;
        e.StillFrom = h.LastChanged == h.FirstSeen ? h.FirstSeen + FreshFrames
            : h.LastChanged + (h.Busy >= BusyFrom ? BusyStableFrames : StableFrames);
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
        _runs.Clear();
        var i = 0;
        while (i < elements.Length)
        {
            var still = usePictures && IsStill(elements[i]);
            var start = i;
            while (i < elements.Length && (usePictures && IsStill(elements[i])) == still)
            {
                i++;
            }

            _runs.Add(new CanvasSegment(start, i - start, still, -1, false));
        }
    }

    /// <summary>
    /// Serves each still run from the pictures already holding its parts, in order, and gives what is left of it a
    /// picture of its own. A picture serves any stretch of its members that are unchanged since it was drawn, when no
    /// other member of it touches the tiles that stretch touches: so an element that changes, leaves or comes back
    /// costs no picture of its neighbours drawn again. At most one picture is drawn a frame (the largest part
    /// waiting); the other parts are drawn live until their turn.
    /// </summary>
    private void Match(Span<CanvasElement> elements)
    {
        foreach (var run in _runs)
        {
            if (!run.Still)
            {
                _segments.Add(run);
                continue;
            }

            var end = run.First + run.Count;
            var p = run.First;
            var gap = -1;
            while (p < end)
            {
                if (!TryServe(elements, p, end, out var slot, out var offset, out var count))
                {
                    gap = gap < 0 ? p : gap;
                    p++;
                    continue;
                }

                if (gap >= 0)
                {
                    _segments.Add(new CanvasSegment(gap, p - gap, true, -1, false));
                    gap = -1;
                }

                _slots[slot].LastUsed = _frame;
                _slots[slot].Serve(offset, count, _frame, _mask, _width, _height);
                _segments.Add(new CanvasSegment(p, count, true, slot, false, offset));
                p += count;
            }

            if (gap >= 0)
            {
                _segments.Add(new CanvasSegment(gap, end - gap, true, -1, false));
            }
        }

        var waiting = -1;
        var most = 0;
        for (var s = 0; s < _segments.Count; s++)
        {
            var seg = _segments[s];
            if (seg.Still && seg.Slot < 0)
            {
                var quads = 0;
                for (var i = seg.First; i < seg.First + seg.Count; i++)
                {
                    quads += elements[i].Count;
                }

                if (quads > most)
                {
                    most = quads;
                    waiting = s;
                }
            }
        }

        if (waiting < 0)
        {
            return;
        }

        var free = -1;
        for (var k = 0; k < Slots; k++)
        {
            if (_slots[k].LastUsed != _frame && (free < 0 || _slots[k].LastUsed < _slots[free].LastUsed))
            {
                free = k;
            }
        }

        if (free < 0 && !Merge(ref waiting, out free))
        {
            return;
        }

        var picture = _slots[free];
        var drawn = _segments[waiting];
        picture.LastUsed = _frame;
        picture.Drawn = _frame;
        picture.Members.Clear();
        for (var i = drawn.First; i < drawn.First + drawn.Count; i++)
        {
            picture.Members.Add(elements[i].Graphic);
        }

        _segments[waiting] = drawn with { Slot = free, Redraw = true };
        Cover(picture, elements, drawn);
        Redraws++;
    }

    /// <summary>
    /// With every picture in use, the run holding the part that waits is drawn whole into a picture that serves only
    /// parts of that run, so that the others it used come free; pictures cut up by many changes are joined again.
    /// </summary>
    private bool Merge(ref int waiting, out int slot)
    {
        slot = -1;
        var gap = _segments[waiting];
        var first = waiting;
        while (first > 0 && _segments[first - 1].Still)
        {
            first--;
        }

        var end = waiting + 1;
        while (end < _segments.Count && _segments[end].Still)
        {
            end++;
        }

        for (var s = first; s < end && slot < 0; s++)
        {
            var k = _segments[s].Slot;
            if (k < 0)
            {
                continue;
            }

            var elsewhere = false;
            for (var o = 0; o < _segments.Count && !elsewhere; o++)
            {
                elsewhere = (o < first || o >= end) && _segments[o].Slot == k;
            }

            slot = elsewhere ? -1 : k;
        }

        if (slot < 0)
        {
            return false;
        }

        var start = _segments[first].First;
        var last = _segments[end - 1];
        _segments.RemoveRange(first + 1, end - first - 1);
        _segments[first] = gap with { First = start, Count = last.First + last.Count - start, Slot = -1, Offset = 0 };
        waiting = first;
        return true;
    }

    /// <summary>
    /// Finds the picture that serves the longest stretch of the run from element <paramref name="first"/> (before
    /// <paramref name="end"/>): <paramref name="count"/> of its members from <paramref name="offset"/> on.
    /// </summary>
    private bool TryServe(Span<CanvasElement> elements, int first, int end, out int slot, out int offset, out int count)
    {
        slot = -1;
        offset = 0;
        count = 0;
        for (var k = 0; k < Slots; k++)
        {
            var picture = _slots[k];
            var o = picture.Members.IndexOf(elements[first].Graphic);
            if (o < 0 || !picture.CutsBefore(o))
            {
                continue;
            }

            var n = 0;
            while (first + n < end && o + n < picture.Members.Count
                && ReferenceEquals(picture.Members[o + n], elements[first + n].Graphic)
                && elements[first + n].LastChanged <= picture.Drawn)
            {
                n++;
            }

            while (n > count && !picture.CutsBefore(o + n))
            {
                n--;
            }

            if (n > count)
            {
                slot = k;
                offset = o;
                count = n;
            }
        }

        return count > 0;
    }

    /// <summary>
    /// A picture drawn in an earlier frame whose tiles are not sorted yet by what they hold (or -1), and the rectangle
    /// of it to read back for <see cref="Sort"/>. Read a frame after it was drawn, the picture is finished by then.
    /// </summary>
    public int Unsorted(out TileRun box)
    {
        for (var k = 0; k < Slots; k++)
        {
            var picture = _slots[k];
            if (!picture.Sorted && picture.Members.Count > 0 && picture.Drawn <= _frame)
            {
                box = picture.Box;
                return k;
            }
        }

        box = default;
        return -1;
    }

    /// <summary>Sorts the tiles of picture <paramref name="slot"/> by its pixels in the rectangle <see cref="Unsorted"/> gave, rows bottom up.</summary>
    public void Sort(int slot, ReadOnlySpan<byte> rgba) => _slots[slot].Sort(rgba, _width, _height);

    /// <summary>The rectangles a segment's picture is laid over: whole tiles, trimmed to what they hold once sorted.</summary>
    public IReadOnlyList<TileRun> CoverOf(in CanvasSegment segment) => _slots[segment.Slot].CoverOf(segment.Offset, segment.Count);

    /// <summary>Notes which members of the picture touch each tile (by each quad's bounding box) and the tiles it covers.</summary>
    private void Cover(Slot picture, Span<CanvasElement> elements, CanvasSegment seg)
    {
        var cols = (_width + Tile - 1) / Tile;
        var rows = (_height + Tile - 1) / Tile;
        picture.Reset(cols * rows);
        for (var i = seg.First; i < seg.First + seg.Count; i++)
        {
            var member = (short)(i - seg.First);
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
                    picture.Touch((r * cols) + c0, c1 - c0 + 1, member);
                }
            }
        }

        picture.FindCuts();
        picture.Bound(_width, _height);
        picture.Serve(0, seg.Count, _frame, _mask, _width, _height);
    }

    /// <summary>What an element drew last: its quads, and when they last changed and were last drawn.</summary>
    private sealed class History
    {
        private CanvasQuad[] _quads = new CanvasQuad[32];
        private int _count;

        public bool Text { get; private set; }

        public uint Texture { get; private set; }

        public int LastChanged { get; private set; }

        /// <summary>The frame the element was first drawn in (since it was last forgotten).</summary>
        public int FirstSeen { get; private set; }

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

        public void Reset(int frame)
        {
            Busy = 0f;
            LastChanged = 0;
            FirstSeen = frame;
        }
    }
}

/// <summary>
/// Elements <see cref="First"/> to <see cref="First"/> + <see cref="Count"/> - 1 of a frame, all still or all changing
/// lately; drawn live (<see cref="Slot"/> -1) or from picture <see cref="Slot"/>, which is drawn first when <see cref="Redraw"/>.
/// </summary>
internal readonly record struct CanvasSegment(int First, int Count, bool Still, int Slot, bool Redraw, int Offset = 0);

/// <summary>A rectangle of a picture to lay, in screen pixels from the top left; <see cref="Opaque"/> when every pixel in it is.</summary>
internal readonly record struct TileRun(int X, int Y, int Width, int Height, bool Opaque = false);
