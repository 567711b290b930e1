using System.Numerics;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// Which parts of the interface the window lays from pictures: still elements join one once they stayed the same,
/// a change takes an element out at once and redraws the pictures around it, a counter that keeps changing is not
/// drawn in and out at every pause, and pictures survive their elements being away for a while.
/// </summary>
public sealed class CanvasPicturesTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly World _world = new();
    private readonly CanvasPictures _pictures = new();
    private readonly List<(Image Image, Vector2 At, Color Color)> _elements = [];

    public void Dispose() => _world.Dispose();

    private int Add(string name, Vector2 at)
    {
        var image = new SceneObject(name).AddComponent<Image>();
        _elements.Add((image, at, Color.White));
        return _elements.Count - 1;
    }

    private void Move(int element, Vector2 by) => _elements[element] = _elements[element] with { At = _elements[element].At + by };

    /// <summary>Records and plans one frame of every element (or of none, as with its canvas switched off).</summary>
    private IReadOnlyList<CanvasSegment> Frame(bool drawn = true, bool usePictures = true, int width = Width)
    {
        _pictures.BeginFrame();
        var recording = _pictures.Recording;
        if (drawn)
        {
            foreach (var (image, at, color) in _elements)
            {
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
        string.Join(" ", segments.Select(s => (s.Slot >= 0 ? "P" : "L") + s.Count + (s.Redraw ? "*" : string.Empty)));

    [Fact]
    public void StillElementsJoinOnePictureAndAMovedOneLeavesItAtOnce()
    {
        Add("A", new Vector2(10f, 10f));
        var b = Add("B", new Vector2(100f, 10f));
        Add("C", new Vector2(200f, 10f));

        Assert.Equal("L3", Shape(Frame()));
        Assert.Equal("P3*", Shape(Frames(CanvasPictures.StableFrames)));
        var drawn = _pictures.Redraws;
        Assert.Equal("P3", Shape(Frames(100)));
        Assert.Equal(drawn, _pictures.Redraws);

        // The moved element is drawn live between two new pictures of its neighbours, in the same order.
        Move(b, new Vector2(0f, 5f));
        Assert.Equal("P1* L1 P1*", Shape(Frame()));

        // Kept still again, it comes back into one picture.
        Assert.Equal("P3*", Shape(Frames(CanvasPictures.StableFrames)));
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

        // Left alone long enough, it joins the picture after all.
        Assert.Equal("P2", Shape(Frames(CanvasPictures.BusyStableFrames)));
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

        var cover = _pictures.CoverOf(segments[0].Slot).ToHashSet();

        // 40-pixel squares from (20, 20) and (20, 60) span tiles 1 to 3 across and 1 to 6 down, in one rectangle.
        Assert.Contains(new TileRun(tile, tile, 3 * tile, 6 * tile), cover);
        Assert.Contains(new TileRun(400, 896, 3 * tile, 3 * tile), cover);
        Assert.Equal(2, cover.Count);
    }
}
