using System.Numerics;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Pictures of one-line world texts, drawn once into an off-screen atlas and then laid as one quad per text. A text's
/// run starts on a whole pixel, so at the same size and colours its pixels are the same wherever it stands: the
/// picture holds them pre-multiplied (glyphs blended over each other exactly as on screen), and one texel per pixel
/// with point sampling gives the screen what the glyph quads and their outline taps would have, at a fraction of the
/// fragment work. A text joins once it has looked the same for <see cref="SteadyFrames"/> frames (a text whose size
/// or colour is animated never does); it is drawn into the atlas at the start of the next frame, before anything is
/// drawn on the screen. When the atlas is full it is cleared and refilled with the texts still in use.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    public const int SteadyFrames = 8;
    private const int AtlasSize = 1024;
    private const int ForgetAfterFrames = 30;
    private const int Margin = 1;

    // Sized for the texts of a busy field, with the one-frame looks of animated ones: no growth while playing.
    private readonly Dictionary<Key, Entry> _entries = new(512);
    private readonly List<Key> _forget = new(512);
    private readonly List<Entry> _pending = new(64);
    private readonly Stack<Entry> _spare = new(512);
    private RenderTexture2D _target;
    private int _frame;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public LabelCache()
    {
        for (var i = 0; i < 256; i++)
        {
            _spare.Push(new Entry());
        }
    }

    /// <summary>The atlas texture (valid once something has been drawn into it).</summary>
    public Texture2D Texture => _target.Texture;

    /// <summary>Texts drawn into the atlas so far (tests and diagnostics).</summary>
    public int Drawn { get; private set; }

    /// <summary>Texts whose picture is waiting to be drawn at the start of the next frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Starts a frame: what has been asked for in the frames before is now the entries' history.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0)
        {
            return;
        }

        foreach (var (key, e) in _entries)
        {
            if (_frame - e.LastSeen >= ForgetAfterFrames)
            {
                _forget.Add(key);
            }
        }

        foreach (var key in _forget)
        {
            // Kept for the next new text: texts that keep changing would otherwise make garbage every frame.
            _entries.Remove(key, out var e);
            _spare.Push(e!);
        }

        _forget.Clear();
    }

    /// <summary>
    /// Looks up the picture of a text this frame: <see cref="Lookup.Hit"/> with its slot when it is in the atlas;
    /// otherwise the text is noted, and once it has been asked for on enough frames in a row the answer is
    /// <see cref="Lookup.Wanted"/>: <see cref="Queue"/> it.
    /// </summary>
    public Lookup Find(in Key key, out Slot slot)
    {
        slot = default;
        if (!_entries.TryGetValue(key, out var e))
        {
            e = _spare.Count > 0 ? _spare.Pop() : new Entry();
            e.Key = key;
            e.LastSeen = _frame;
            e.Steady = 1;
            e.Ready = e.Queued = false;
            _entries.Add(key, e);
            return Lookup.Missing;
        }

        if (e.LastSeen != _frame)
        {
            e.Steady = e.LastSeen == _frame - 1 ? e.Steady + 1 : 1;
            e.LastSeen = _frame;
        }

        if (e.Ready)
        {
            slot = e.Slot;
            return Lookup.Hit;
        }

        return e.Steady >= SteadyFrames && !e.Queued ? Lookup.Wanted : Lookup.Missing;
    }

    /// <summary>Queues the picture of a text <see cref="Find"/> wanted; <paramref name="extent"/> is its run's ink box relative to its start.</summary>
    public void Queue(in Key key, in RunExtent extent)
    {
        var e = _entries[key];
        e.Queued = true;
        e.Extent = extent;
        _pending.Add(e);
    }

    /// <summary>
    /// Draws the queued pictures into the atlas through <paramref name="ink"/>, which writes one text's glyphs with
    /// its run starting at the given whole pixel of the atlas; call before anything else is drawn this frame.
    /// </summary>
    public void DrawPending(Action<Key, Vector2> ink, DynamicMesh mesh, Material material)
    {
        if (_pending.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (_target.Id == 0)
        {
            _target = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
            Clear();
        }

        var full = false;
        foreach (var e in _pending)
        {
            if (!Place(e))
            {
                full = true;
                break;
            }
        }

        Raylib.BeginTextureMode(_target);
        if (full)
        {
            // Full: start again with what is asked for now; the texts still in use come back over the next frames.
            foreach (var (_, other) in _entries)
            {
                other.Ready = false;
            }

            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _shelfX = _shelfY = _shelfHeight = 0;
            foreach (var e in _pending)
            {
                Place(e);
            }
        }

        foreach (var e in _pending)
        {
            if (e.Ready)
            {
                ink(e.Key, e.Origin);
                Drawn++;
            }
        }

        PictureBlend.Begin();
        Rlgl.DisableBackfaceCulling();
        mesh.Draw(material);
        PictureBlend.End();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        foreach (var e in _pending)
        {
            e.Queued = false;
        }

        _pending.Clear();
    }

    /// <summary>Finds room for <paramref name="e"/> on the shelves; false when the atlas is full.</summary>
    private bool Place(Entry e)
    {
        var x0 = (int)MathF.Floor(e.Extent.Left) - Margin;
        var y0 = (int)MathF.Floor(e.Extent.Top) - Margin;
        var w = (int)MathF.Ceiling(e.Extent.Right) + Margin - x0;
        var h = (int)MathF.Ceiling(e.Extent.Bottom) + Margin - y0;
        if (w > AtlasSize || h > AtlasSize)
        {
            return false;
        }

        if (_shelfX + w > AtlasSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = _shelfHeight = 0;
        }

        if (_shelfY + h > AtlasSize)
        {
            return false;
        }

        var x = _shelfX;
        var y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        e.Origin = new Vector2(x - x0, y - y0);

        // Render textures are stored bottom up: the top of the slot is at the larger v.
        e.Slot = new Slot(new Vector2(x0, y0), new Vector2(w, h), new Vector4((float)x / AtlasSize, 1f - ((float)y / AtlasSize), (float)(x + w) / AtlasSize, 1f - ((float)(y + h) / AtlasSize)));
        e.Ready = true;
        return true;
    }

    private void Clear()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
    }

    /// <summary>What <see cref="Find"/> says of a text.</summary>
    public enum Lookup
    {
        /// <summary>Its picture is in the atlas.</summary>
        Hit,

        /// <summary>No picture, and none to draw yet.</summary>
        Missing,

        /// <summary>No picture yet, but the text has kept its look: queue it.</summary>
        Wanted,
    }

    /// <summary>What a text's pixels depend on: the characters, the size in pixels, the fill and outline colours (RGBA packed) and the outline's width in pixels.</summary>
    public readonly record struct Key(string Text, float Size, uint Fill, uint Outline, float OutlineWidth);

    /// <summary>The ink box of a run relative to its start, in pixels, y down.</summary>
    public readonly record struct RunExtent(float Left, float Top, float Right, float Bottom);

    /// <summary>Where a picture lies: its top-left corner relative to the run's start, its size in pixels, and its texture coordinates (u0, v0 at the top left, u1, v1).</summary>
    public readonly record struct Slot(Vector2 Offset, Vector2 Size, Vector4 Uv);

    private sealed class Entry
    {
        public Key Key { get; set; }

        public int LastSeen { get; set; }

        public int Steady { get; set; }

        public bool Queued { get; set; }

        public bool Ready { get; set; }

        public RunExtent Extent { get; set; }

        public Vector2 Origin { get; set; }

        public Slot Slot { get; set; }
    }
}
