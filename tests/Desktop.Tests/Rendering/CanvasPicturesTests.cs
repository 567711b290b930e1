using System.Numerics;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// Which parts of the interface the window lays from pictures: still elements join one once they stayed the same
/// (soon after they appear, if they have not changed since), a change takes an element out at once while the picture goes on serving its neighbours where their tiles allow,
/// at most one picture is drawn a frame, a counter that keeps changing is not drawn in and out at every pause, and
/// pictures survive their elements being away for a while. Shapes: P a picture (* drawn this frame), W still but
/// waiting for a picture (drawn live), L live.
/// </summary>
public sealed class CanvasPicturesTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly World _world = new();
    private readonly CanvasPictures _pictures = new();
    private readonly List<(Image Image, Vector2 At, Color Color)> _elements = [];
    private readonly HashSet<int> _hidden = [];

    public void Dispose() => _world.Dispose();

    private int Add(string name, Vector2 at)
    {
        var image = new SceneObject(name).AddComponent<Image>();
        _elements.Add((image, at, Color.White));
        return _elements.Count - 1;
    }

    /// <summary>Three 40-pixel squares in a row, A and C apart from the rest; returns the middle one.</summary>
    private int Row(string middle, float middleX = 100f)
    {
        Add("A", new Vector2(10f, 10f));
        var b = Add(middle, new Vector2(middleX, 10f));
        Add("C", new Vector2(200f, 10f));
        return b;
    }

    private void Move(int element, Vector2 by) => _elements[element] = _elements[element] with { At = _elements[element].At + by };

    /// <summary>Records and plans one frame of every element (or of none, as with its canvas switched off).</summary>
    private IReadOnlyList<CanvasSegment> Frame(bool drawn = true, bool usePictures = true, int width = Width)
    {
        _pictures.BeginFrame();
        var recording = _pictures.Recording;
        if (drawn)
        {
            for (var i = 0; i < _elements.Count; i++)
            {
                if (_hidden.Contains(i))
                {
                    continue;
                }

                var (image, at, color) = _elements[i];
                recording.Begin(image, text: false, 1);
                var c = WindowRenderer.ToRaylib(color);
                recording.Add(at, at + new Vector2(0f, 40f), at + new Vector2(40f, 40f), at + new Vector2(40f, 0f), new Vector4(0f, 0f, 1f, 1f), c);
                recording.End();
            }
        }

        _pictures.Plan(width, Height, usePictures);
        return _pictures.Segments;
    }

    private IReadOnlyList<CanvasSegment> Frames(int count)
    {
        for (var i = 1; i < count; i++)
        {
            Frame();
        }

        return Frame();
    }

    private static string Shape(IReadOnlyList<CanvasSegment> segments) =>
        string.Join(" ", segments.Select(s => (s.Slot >= 0 ? "P" : s.Still ? "W" : "L") + s.Count + (s.Redraw ? "*" : string.Empty)));

    /// <summary>The shape of <paramref name="count"/> segments of one element each, <paramref name="each"/> giving each one's.</summary>
    private static string Shapes(int count, Func<int, string> each) => string.Join(" ", Enumerable.Range(0, count).Select(each));

    [Fact]
    public void StillElementsJoinOnePictureAndAMovedOneLeavesItAtOnce()
    {
        var b = Row("B");

        Assert.Equal("L3", Shape(Frame()));
        Assert.Equal("P3*", Shape(Frames(CanvasPictures.FreshFrames)));
        var drawn = _pictures.Redraws;
        Assert.Equal("P3", Shape(Frames(100)));
        Assert.Equal(drawn, _pictures.Redraws);

        // The moved element is drawn live between its neighbours, which the same picture goes on showing, each
        // laid only over its own tiles.
        Move(b, new Vector2(0f, 5f));
        var split = Frame();
        Assert.Equal("P1 L1 P1", Shape(split));
        Assert.Equal(split[0].Slot, split[2].Slot);
        Assert.Equal([new TileRun(0, 0, 4 * CanvasPictures.Tile, 4 * CanvasPictures.Tile)], _pictures.CoverOf(split[0]));
        Assert.Equal([new TileRun(12 * CanvasPictures.Tile, 0, 3 * CanvasPictures.Tile, 4 * CanvasPictures.Tile)], _pictures.CoverOf(split[2]));
        Assert.Equal(drawn, _pictures.Redraws);

        // Kept still again, it gets a picture of its own; its neighbours' picture still serves.
        Assert.Equal("P1 P1* P1", Shape(Frames(CanvasPictures.StableFrames)));
        Assert.Equal(drawn + 1, _pictures.Redraws);
    }

    [Fact]
    public void AnElementStillSinceItAppearedJoinsSoonAndOneThatMovedInItsFirstFramesWaits()
    {
        // Like a panel that opens: its frame stays as it came, its lid starts moving in its second frame and stops.
        Add("Frame", new Vector2(10f, 10f));
        var lid = Add("Lid", new Vector2(200f, 10f));
        Assert.Equal("L2", Shape(Frame()));
        Move(lid, new Vector2(0f, 1f));
        Assert.Equal("P1* L1", Shape(Frames(CanvasPictures.FreshFrames)));
        Assert.Equal("P1 L1", Shape(Frames(CanvasPictures.StableFrames - CanvasPictures.FreshFrames)));
        Assert.Equal("P1 P1*", Shape(Frame()));

        // Back after a while away, unchanged, the lid is still at once; moved while away, it waits again.
        for (var i = 0; i < 40; i++)
        {
            Frame(drawn: false);
        }

        Assert.Equal("P1 P1", Shape(Frame()));
        Move(lid, new Vector2(0f, 1f));
        Assert.Equal("P1 L1", Shape(Frames(CanvasPictures.FreshFrames + 1)));
    }

    [Fact]
    public void ANeighbourSharingTilesWithTheChangedElementIsDrawnAnew()
    {
        // A and B touch the same tiles: A's pixels there cannot be told from B's in their picture.
        var b = Row("B", middleX: 30f);
        Frames(CanvasPictures.StableFrames + 1);
        var drawn = _pictures.Redraws;

        Move(b, new Vector2(0f, 5f));
        Assert.Equal("P1* L1 P1", Shape(Frame()));
        Assert.Equal(drawn + 1, _pictures.Redraws);
    }

    [Fact]
    public void AnElementThatLeavesForAFrameCostsNoPicture()
    {
        // Like a bar's fill, which draws nothing when empty: its neighbours' pictures serve the run they make then.
        var fill = Row("Fill");
        for (var i = 0; i <= CanvasPictures.StableFrames + 1; i++)
        {
            Move(fill, new Vector2(1f, 0f));
            Frame();
        }

        Assert.Equal("P1 L1 P1", Shape(Frame()));
        var drawn = _pictures.Redraws;
        _hidden.Add(fill);
        Assert.Equal("P1 P1", Shape(Frame()));
        _hidden.Clear();
        Assert.Equal("P1 L1 P1", Shape(Frame()));
        Assert.Equal(drawn, _pictures.Redraws);
    }

    [Fact]
    public void AnElementThatComesBetweenCostsNoPicture()
    {
        // Like a panel that opens between two parts of the screen: the picture of both serves each side of it.
        var panel = Row("Panel");
        _hidden.Add(panel);
        Assert.Equal("P2*", Shape(Frames(CanvasPictures.FreshFrames + 1)));
        var drawn = _pictures.Redraws;

        _hidden.Clear();
        var split = Frame();
        Assert.Equal("P1 L1 P1", Shape(split));
        Assert.Equal(split[0].Slot, split[2].Slot);
        Assert.Equal(drawn, _pictures.Redraws);
    }

    [Fact]
    public void AtMostOnePictureIsDrawnAFrameTheLargestFirst()
    {
        var a = Add("A", new Vector2(10f, 10f));
        var busy = Add("Busy", new Vector2(100f, 10f));
        var c = Add("C", new Vector2(200f, 10f));
        var d = Add("D", new Vector2(300f, 10f));
        Frame();

        // Each changes once after it appeared, so all wait the ordinary time, while the busy one never stops.
        foreach (var e in new[] { a, c, d })
        {
            Move(e, new Vector2(1f, 0f));
        }

        for (var i = 0; i < CanvasPictures.StableFrames; i++)
        {
            Move(busy, new Vector2(1f, 0f));
            Frame();
        }

        // Both still runs wait for a picture; the one of two elements is drawn first, the other is drawn live meanwhile.
        Move(busy, new Vector2(1f, 0f));
        Assert.Equal("W1 L1 P2*", Shape(Frame()));
        Move(busy, new Vector2(1f, 0f));
        Assert.Equal("P1* L1 P2", Shape(Frame()));
    }

    [Fact]
    public void WithEveryPictureInUseACutUpRunIsDrawnWholeAgain()
    {
        // Two more elements than pictures, on tiles of their own; the odd ones change, then the even ones after the first.
        var n = CanvasPictures.Slots + 2;
        var all = Enumerable.Range(0, n).Select(i => Add("E" + i, new Vector2(8f + (64f * (i % 5)), 8f + (64f * (i / 5))))).ToArray();
        Assert.Equal($"P{n}*", Shape(Frames(CanvasPictures.FreshFrames + 1)));
        foreach (var e in all.Where(e => e % 2 == 1))
        {
            Move(e, new Vector2(0f, 1f));
        }

        Assert.Equal(Shapes(n, i => i % 2 == 0 ? "P1" : "L1"), Shape(Frame()));
        Frames(CanvasPictures.StableFrames + 5);
        Assert.Equal(Shapes(n, _ => "P1"), Shape(Frame()));
        foreach (var e in all.Where(e => e % 2 == 0 && e > 0))
        {
            Move(e, new Vector2(0f, 1f));
        }

        // The pictures left free go to the first that came back, one a frame; the next finds none and the run is drawn whole.
        var free = CanvasPictures.Slots - (n / 2) - 1;
        Frames(CanvasPictures.StableFrames + free - 1);
        Assert.Equal(Shapes(n, i => i % 2 == 1 || i < 2 * free ? "P1" : i == 2 * free ? "P1*" : "W1"), Shape(Frame()));
        Assert.Equal($"P{n}*", Shape(Frame()));
        Assert.Equal($"P{n}", Shape(Frame()));
    }

    [Fact]
    public void ACounterThatKeepsChangingStaysLiveThroughShortPauses()
    {
        Add("Bar", new Vector2(10f, 10f));
        var counter = Add("Counter", new Vector2(100f, 10f));
        Frames(CanvasPictures.StableFrames);

        // Changes every few frames, with a pause longer than a first-time still spell now and then.
        for (var i = 0; i < 600; i++)
        {
            if (i % 60 < 20 && i % 4 == 0)
            {
                Move(counter, new Vector2(1f, 0f));
            }

            Frame();
        }

        var drawn = _pictures.Redraws;
        for (var i = 0; i < 600; i++)
        {
            if (i % 60 < 20 && i % 4 == 0)
            {
                Move(counter, new Vector2(1f, 0f));
            }

            Assert.True(Shape(Frame()) == "P1 L1", $"frame {i}: {Shape(_pictures.Segments)}");
        }

        Assert.Equal(drawn, _pictures.Redraws);

        // Left alone long enough, it joins a picture after all.
        Assert.Equal("P1 P1", Shape(Frames(CanvasPictures.BusyStableFrames)));
        Assert.Equal(drawn + 1, _pictures.Redraws);
    }

    [Fact]
    public void PicturesOutlastTheirElementsBeingAwayButNotANewScreenSizeOrTheSwitch()
    {
        Add("A", new Vector2(10f, 10f));
        Add("B", new Vector2(100f, 10f));
        Frames(CanvasPictures.StableFrames + 1);
        var drawn = _pictures.Redraws;

        for (var i = 0; i < 40; i++)
        {
            Assert.Empty(Frame(drawn: false));
        }

        Assert.Equal("P2", Shape(Frame()));
        Assert.Equal(drawn, _pictures.Redraws);

        Assert.Equal("L2", Shape(Frame(usePictures: false)));
        Assert.Equal("P2*", Shape(Frame()));
        Assert.Equal("P2*", Shape(Frame(width: 600)));
    }

    [Fact]
    public void APictureIsLaidOnlyOverTheTilesItsQuadsTouch()
    {
        const int tile = CanvasPictures.Tile;
        Add("Top", new Vector2(20f, 20f));
        Add("Below", new Vector2(20f, 60f));
        Add("Far", new Vector2(400f, 900f));
        var segments = Frames(CanvasPictures.StableFrames + 1);

        var cover = _pictures.CoverOf(segments[0]).ToHashSet();

        // 40-pixel squares from (20, 20) and (20, 60) span tiles 1 to 3 across and 1 to 6 down, in one rectangle.
        Assert.Contains(new TileRun(tile, tile, 3 * tile, 6 * tile), cover);
        Assert.Contains(new TileRun(400, 896, 3 * tile, 3 * tile), cover);
        Assert.Equal(2, cover.Count);
    }

    [Fact]
    public void ARereadPictureIsLaidUnblendedWhereOpaqueTrimmedWherePartlyAndNotWhereEmpty()
    {
        Add("Square", new Vector2(20f, 20f));
        Add("Clear", new Vector2(100f, 20f));
        var segments = Frames(CanvasPictures.FreshFrames + 1);
        Assert.Equal("P2*", Shape(segments));

        var slot = _pictures.Unsorted(out var box);
        Assert.Equal(segments[0].Slot, slot);
        Assert.Equal(new TileRun(16, 16, 128, 48), box);

        // What the picture came out as: the square opaque, the other element drew nothing; rows bottom up.
        var rgba = new byte[box.Width * box.Height * 4];
        for (var y = box.Y; y < box.Y + box.Height; y++)
        {
            for (var x = box.X; x < box.X + box.Width; x++)
            {
                if (x >= 20 && x < 60 && y >= 20 && y < 60)
                {
                    rgba.AsSpan((((box.Y + box.Height - 1 - y) * box.Width) + x - box.X) * 4, 4).Fill(255);
                }
            }
        }

        _pictures.Sort(slot, rgba);
        Assert.Equal(-1, _pictures.Unsorted(out _));
        segments = Frame();
        Assert.Equal("P2", Shape(segments));

        // Only the middle tile is all opaque; the ring of tiles around it is trimmed to the square's edges.
        TileRun[] expected =
        [
            new(32, 32, 16, 16, Opaque: true),
            new(20, 20, 40, 12),
            new(20, 32, 12, 16),
            new(48, 32, 12, 16),
            new(20, 48, 40, 12),
        ];
        Assert.Equal(expected.ToHashSet(), _pictures.CoverOf(segments[0]).ToHashSet());
        Assert.Equal(1, _pictures.Redraws);
    }
}
