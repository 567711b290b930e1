/*
 * Checks how a Label turns its text, markup and rectangle into a font size, wrapped lines, styled
 * runs and plain text. MakeLabel places a label of a given size on a new canvas; the tests then
 * set properties and read the results straight away, with no frame stepped, so the label must
 * bring itself up to date when read. Expected sizes follow from the built-in width estimate,
 * except where FixedWidth replaces it. The last tests cover text written from character buffers:
 * when it counts as changed, and that repeated updates allocate nothing.
 */
using System.Numerics;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Platform.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The rectangle is centred on its pivot, so line positions run from minus half to plus half of
    /// the given size.
    /// </summary>
    private Label MakeLabel(string text, Vector2 size)
    {
        var canvas = _ui.MakeCanvas();
        var rt = UiFixture.Element(canvas, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    // The estimate makes a character 0.55 of the size wide and a line as tall as the size.
    [Theory]
    [InlineData("one line limited by width", "Hello world", 300f, 60f, false, 49f)]
    [InlineData("one line limited by height", "Hi", 300f, 30f, false, 30f)]
    [InlineData("wrapping onto two lines", "Hello world", 300f, 200f, true, 100f)]
    [InlineData("the maximum when all fits", "Hi", 1000f, 1000f, true, 120f)]
    [InlineData("the minimum when nothing fits", "Hello world", 10f, 10f, true, 12f)]
    [InlineData("bold counts wider", "<b>Hello world</b>", 300f, 60f, false, 45f)]
    public void BestFitPicksTheLargestSizeThatFits(string name, string text, float width, float height, bool wrap, float expected)
    {
        _ = name;
        var label = MakeLabel(text, new Vector2(width, height));
        label.Wrap = wrap;
        label.BestFit = true;
        // The bounds win over the fit: "Hi" in the huge box stops at 120, and "Hello world" in the
        // 10 x 10 box stays at 12 although it overflows.
        label.MinSize = 12;
        label.MaxSize = 120;

        // Best fit yields whole sizes. "Hello world" has 11 characters: 300 / (11 x 0.55) = 49.6,
        // so 49. Wrapped, two lines of 100 fill the height of 200, and "Hello" is 275 wide, within
        // 300. In the bold row the tags take no width, but the letters are wider, hence 45.
        Assert.Equal(expected, label.ResolvedFontSize);
    }

    // A 260 x 100 box at size 66: six estimated characters (218 units) fit, longer texts shrink just enough.
    [Theory]
    [InlineData("fits: drawn at its size", " 999K", false, 66f)]
    [InlineData("too wide: shrinks to the width", " 1.25M (x2)", false, 260f / (11 * 0.55f))]
    [InlineData("wrapped and too tall: shrinks until the lines fit", "one two three four five six seven", true, 0f)]
    public void ShrinkToFitKeepsTheTextInsideItsBox(string name, string text, bool wrap, float expected)
    {
        _ = name;
        var label = MakeLabel(text, new Vector2(260f, 100f));
        label.FontSize = 66f;
        label.Wrap = wrap;
        label.ShrinkToFit = true;

        var size = label.ResolvedFontSize;
        // An expected size of 0 marks a row without an exact figure; it is held to the bounds
        // below.
        if (expected > 0f)
        {
            // Unlike best fit, shrinking keeps fractions: 260 / (11 x 0.55) is about 42.98.
            Assert.Equal(expected, size, 0.01f);
        }

        Assert.InRange(size, 1f, 66f);
        // Without wrapping the width is unlimited, so the measured block is the true length of the
        // single line.
        var block = label.Measure(size, wrap ? 260f : float.PositiveInfinity);
        Assert.InRange(block.X, 0f, 260.01f);
        Assert.InRange(block.Y, 0f, 100.01f);
        Assert.InRange(label.TextHeight, 0f, 100.01f);
        // A label still at 66 was not shrunk, so there is nothing to prove. Otherwise 3% more must
        // overflow, which bounds how far below the best size the result may lie.
        if (size < 66f)
        {
            // Shrunk no further than needed: a little larger would leave the box.
            var larger = label.Measure(size * 1.03f, wrap ? 260f : float.PositiveInfinity);
            Assert.True(larger.X > 260f || larger.Y > 100f, $"size {size} is smaller than it needs to be");
        }
    }

    [Fact]
    public void BestFitFollowsTheRectangleAndTheHostMeasurer()
    {
        var label = MakeLabel("Hello world", new Vector2(300, 60));
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = 120;
        Assert.Equal(49f, label.ResolvedFontSize);

        label.RectTransform.SizeDelta = new Vector2(600, 60);
        // 600 / 6.05 would allow 99, so the height of 60 is now the limit.
        Assert.Equal(60f, label.ResolvedFontSize);

        // With this measurer a character is as wide as the font size: 600 / 11 = 54.5, so 54.
        // Changing the measurer must also discard the size found before.
        _ui.World.GetSystem<CanvasRegistry>().TextMeasurer = new FixedWidth(2f);
        Assert.Equal(54f, label.ResolvedFontSize);
    }

    [Fact]
    public void WrappedLinesAreAlignedInTheRectangle()
    {
        var label = MakeLabel("aa bb cc", new Vector2(70, 200));
        label.FontSize = 20;
        label.Alignment = TextAnchor.LowerRight;

        // 20 x 0.55 = 11 per character: "aa bb" is 55 wide and fits 70, "aa bb cc" does not.
        Assert.Equal([new TextLine(0, 5, 55f), new TextLine(6, 2, 22f)], label.Lines);
        // The box runs from -35 to 35 and from -100 to 100, with y upwards. The two lines of 20
        // stand on the bottom edge, so the first has its top at -60 and the second at -80; each
        // starts its own width left of 35. The space at index 5, where the text breaks, belongs to
        // neither line.
        Assert.Equal(new Vector2(35 - 55, -100 + 40), label.GetLineTopLeft(0));
        Assert.Equal(new Vector2(35 - 22, -100 + 20), label.GetLineTopLeft(1));
    }

    /// <summary>
    /// A run gives start, length, style, whether it has its own colour, and that colour. Positions
    /// count in the plain text, not the markup, and the runs cover it without gaps: 3 + 1 + 4 + 2 +
    /// 1 = 11 for "Big red it!". Tags that cannot be used stay as ordinary characters, and an
    /// unclosed bold lasts to the end.
    /// </summary>
    public static TheoryData<string, string, string, TextRun[]> RichTextCases => new()
    {
        {
            "nested tags",
            "<b>Big</b> <color=#FF0000>red <i>it</i></color>!",
            "Big red it!",
            [
                new(0, 3, FontStyle.Bold, false, default),
                new(3, 1, FontStyle.Normal, false, default),
                new(4, 4, FontStyle.Normal, true, Color.Red),
                new(8, 2, FontStyle.Italic, true, Color.Red),
                new(10, 1, FontStyle.Normal, false, default),
            ]
        },
        {
            "unknown and unmatched tags stay literal",
            "a < b </b><size=3>x<color=#zz>",
            "a < b </b><size=3>x<color=#zz>",
            [new(0, 30, FontStyle.Normal, false, default)]
        },
        {
            "colour with alpha, unclosed bold",
            "<color=#00FF0080>$</color><b>5",
            "$5",
            [new(0, 1, FontStyle.Normal, true, new Color(0, 1, 0, 128 / 255f)), new(1, 1, FontStyle.Bold, false, default)]
        },
    };

    [Theory]
    [MemberData(nameof(RichTextCases))]
    public void RichTextTagsParseIntoRuns(string name, string markup, string plain, TextRun[] runs)
    {
        _ = name;
        var label = MakeLabel(markup, new Vector2(500, 100));
        Assert.Equal(plain, label.PlainText);
        Assert.Equal(runs, label.Runs);

        // The text is not set again, so the label must still hold the markup to show it literally.
        label.RichTextEnabled = false;
        Assert.Equal(markup, label.PlainText);
    }

    [Fact]
    public void TextSetFromCharactersIsShownAndMarkedChangedOnlyWhenItDiffers()
    {
        var label = MakeLabel("aa", new Vector2(500, 100));
        label.FontSize = 20;
        // Read after the set-up, so the checks below count changes from here.
        var version = label.TextVersion;

        label.SetText(" 1.5K".AsSpan());
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal(" 1.5K", label.PlainChars.ToString());
        Assert.Equal([new TextLine(0, 5, 55f)], label.Lines);
        var text = label.Text;
        Assert.Equal(" 1.5K", text);
        // The string is made once from the characters; both properties must then return that same
        // instance.
        Assert.Same(text, label.Text);
        Assert.Same(text, label.PlainText);

        // The same characters, from a buffer or a string, change nothing and keep the string already made.
        label.SetText(new string(" 1.5K".AsSpan()).AsSpan());
        label.Text = new string(" 1.5K".AsSpan());
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Same(text, label.Text);

        // Longer than the buffer first held, then markup, then shorter again: each is shown as written.
        var longText = new string('9', 40);
        label.SetText(longText);
        Assert.Equal(longText, label.Text);
        label.SetText("<b>$</b>5");
        Assert.Equal("$5", label.PlainText);
        Assert.Equal([new(0, 1, FontStyle.Bold, false, default), new(1, 1, FontStyle.Normal, false, default)], label.Runs);
        label.SetText("7");
        Assert.Equal("7", label.Text);
        Assert.Equal([new TextLine(0, 1, 11f)], label.Lines);
        // Four changes: " 1.5K", the forty nines, the markup and "7". The two repeats of " 1.5K"
        // add nothing.
        Assert.Equal(version + 4, label.TextVersion);
    }

    [Fact]
    public void ACounterWrittenIntoABufferAllocatesNothingOnceWarm()
    {
        var label = MakeLabel(" 0", new Vector2(500, 100));
        label.ShrinkToFit = true;
        var buffer = new char[16];
        void Show(int value)
        {
            buffer[0] = ' ';
            // The digits start after the leading space, so the shown length is written + 1; seven
            // digits use 8 of the 16 places.
            value.TryFormat(buffer.AsSpan(1), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(buffer.AsSpan(0, written + 1));
            // Reading the lines makes the label lay out its text, which brings that work into the
            // measurement too.
            _ = label.Lines;
        }

        // The first pass grows the label's lists and runs the code once; the second is the steady state.
        for (var value = 1_000_000; value < 1_000_200; value++)
        {
            Show(value);
        }

        // This counter covers the current thread, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var value = 1_000_200; value < 1_000_400; value++)
        {
            Show(value);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Text is read after the measurement, because making the string allocates.
        Assert.Equal(" 1000399", label.Text);
    }

    /// <summary>
    /// Width is length x size x perChar / 2, whatever the style, so a perChar of 2 makes a
    /// character as wide as the font size.
    /// </summary>
    private sealed class FixedWidth(float perChar) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * fontSize * perChar / 2f;
    }
}
