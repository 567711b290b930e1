using System.Numerics;

namespace Mergefall.Platform.UI;

/// <summary>
/// Text in a rectangle. Markup (<see cref="RichText"/>) is parsed into runs when the text changes; lines are laid
/// out again only when the text, the size settings, the rectangle's size or the measurer change. With
/// <see cref="BestFit"/> the drawn size is the largest whole size from <see cref="MinSize"/> to <see cref="MaxSize"/>
/// at which the text fits the rectangle (the smallest when none fits). With <see cref="ShrinkToFit"/> the text is
/// drawn at <see cref="FontSize"/> and only made smaller, as far as needed, when it would leave the rectangle: for
/// text that grows (a money counter). Sizes are in the element's units.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<TextRun> _runs = [];
    // Room for a few lines from the start, so that a label first laid out in play (a panel that opens) allocates nothing.
    private readonly List<TextLine> _lines = new(4);
    private readonly List<TextLine> _scratch = new(4);
    private char[] _chars = new char[16];
    private int _length;
    private string? _text = string.Empty;
    private string _plain = string.Empty;
    private bool _plainIsText = true;
    private int _textVersion;
    private bool _richText = true;
    private float _fontSize = 40f;
    private bool _bestFit;
    private bool _shrinkToFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private float _lineSpacing = 1f;
    private bool _wrap = true;
    private int _settingsVersion;
    private int _laidOutVersion = -1;
    private Vector2 _laidOutSize = new(float.NaN, float.NaN);
    private int _laidOutMeasurer = -1;
    private float _resolvedSize;

    /// <summary>
    /// The text as set, markup included. The label keeps its characters in a buffer of its own; a text given
    /// through <see cref="SetText"/> becomes a string only when this is read.
    /// </summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (value.AsSpan().SequenceEqual(TextChars))
            {
                _text ??= value;
                return;
            }

            Store(value);
            _text = value;
            Reparse();
        }
    }

    /// <summary>The text as set, markup included, without making a string.</summary>
    public ReadOnlySpan<char> TextChars => _chars.AsSpan(0, _length);

    /// <summary>Goes up by one each time the characters of <see cref="Text"/> change.</summary>
    public int TextVersion => _textVersion;

    /// <summary>
    /// Shows <paramref name="text"/> (markup included), copied into the label's own buffer, so a counter that
    /// writes its digits into a stack buffer makes no string. Nothing is marked changed when the characters are
    /// the ones already shown.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextChars))
        {
            return;
        }

        Store(text);
        _text = null;
        Reparse();
    }

    private void Store(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _textVersion++;
    }

    /// <summary>Whether tags in <see cref="Text"/> are markup (true) or literal text.</summary>
    public bool RichTextEnabled
    {
        get => _richText;
        set
        {
            if (value != _richText)
            {
                _richText = value;
                Reparse();
            }
        }
    }

    /// <summary>The visible text, tags removed.</summary>
    public string PlainText => _plainIsText ? Text : _plain;

    /// <summary>The visible text, tags removed, without making a string.</summary>
    public ReadOnlySpan<char> PlainChars => _plainIsText ? TextChars : _plain.AsSpan();

    /// <summary>Styled stretches of <see cref="PlainText"/>, in order, covering all of it.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    public float FontSize
    {
        get => _fontSize;
        set => SetSetting(ref _fontSize, value);
    }

    public bool BestFit
    {
        get => _bestFit;
        set => SetSetting(ref _bestFit, value);
    }

    /// <summary>Keeps the text inside its rectangle by drawing it smaller than <see cref="FontSize"/> when it would not fit.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => SetSetting(ref _shrinkToFit, value);
    }

    public int MinSize
    {
        get => _minSize;
        set => SetSetting(ref _minSize, value);
    }

    public int MaxSize
    {
        get => _maxSize;
        set => SetSetting(ref _maxSize, value);
    }

    /// <summary>Distance between line tops as a multiple of the size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetSetting(ref _lineSpacing, value);
    }

    /// <summary>Breaks lines at spaces to stay within the rectangle's width; otherwise lines break only at newlines.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetSetting(ref _wrap, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in the element's units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The size the text is drawn at (the best fit when enabled).</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _resolvedSize;
        }
    }

    /// <summary>The laid-out lines at <see cref="ResolvedFontSize"/>.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return _lines;
        }
    }

    /// <summary>Height of the laid-out text block.</summary>
    public float TextHeight
    {
        get
        {
            EnsureLayout();
            return BlockHeight(_lines.Count, _resolvedSize);
        }
    }

    /// <summary>
    /// Where line <paramref name="index"/> starts, in local units relative to the pivot (y up): its left end and
    /// the top of the line, placed by <see cref="Alignment"/>.
    /// </summary>
    public Vector2 GetLineTopLeft(int index)
    {
        EnsureLayout();
        var r = RectTransform.LocalRect;
        var line = _lines[index];
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var x = column switch
        {
            0 => r.XMin,
            1 => r.XMin + ((r.Width - line.Width) / 2f),
            _ => r.XMax - line.Width,
        };
        var block = BlockHeight(_lines.Count, _resolvedSize);
        var top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - ((r.Height - block) / 2f),
            _ => r.YMin + block,
        };
        return new Vector2(x, top - (index * _resolvedSize * _lineSpacing));
    }

    /// <summary>Width of the widest line and height of the block at a size, wrapping within <paramref name="maxWidth"/>.</summary>
    public Vector2 Measure(float fontSize, float maxWidth = float.PositiveInfinity)
    {
        BreakLines(fontSize, maxWidth, _scratch);
        return new Vector2(Widest(_scratch), BlockHeight(_scratch.Count, fontSize));
    }

    private void Reparse()
    {
        // Text without a '<' has no tags, so it is its own visible text in one plain run: the common case of
        // counters and prices, handled without parsing or a copy.
        if (_richText && TextChars.Contains('<'))
        {
            _plain = RichText.Parse(Text, _runs);
            _plainIsText = false;
        }
        else
        {
            _plain = string.Empty;
            _plainIsText = true;
            _runs.Clear();
            if (_length > 0)
            {
                _runs.Add(new TextRun(0, _length, FontStyle.Normal, false, default));
            }
        }

        _settingsVersion++;
    }

    private void SetSetting<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _settingsVersion++;
        }
    }

    private ITextMeasurer Measurer(out int stamp)
    {
        var registry = World.GetSystem<CanvasRegistry>();
        var m = registry.CurrentMeasurer;
        stamp = registry.MeasurerStamp;
        return m;
    }

    private void EnsureLayout()
    {
        var size = RectTransform.Size;
        Measurer(out var measurerStamp);
        if (_laidOutVersion == _settingsVersion && size == _laidOutSize && measurerStamp == _laidOutMeasurer)
        {
            return;
        }

        _laidOutVersion = _settingsVersion;
        _laidOutSize = size;
        _laidOutMeasurer = measurerStamp;
        var maxWidth = _wrap ? size.X : float.PositiveInfinity;
        _resolvedSize = _bestFit ? FindBestFit(size, maxWidth) : _shrinkToFit ? FindShrink(size, maxWidth) : _fontSize;
        BreakLines(_resolvedSize, maxWidth, _lines);
    }

    private float FindBestFit(Vector2 box, float maxWidth)
    {
        var lo = Math.Min(_minSize, _maxSize);
        var hi = Math.Max(_minSize, _maxSize);
        if (!Fits(hi, box, maxWidth))
        {
            // Fit shrinks as the size grows, so search for the last size that still fits.
            var best = lo;
            var a = lo;
            var b = hi - 1;
            while (a <= b)
            {
                var mid = a + ((b - a) / 2);
                if (Fits(mid, box, maxWidth))
                {
                    best = mid;
                    a = mid + 1;
                }
                else
                {
                    b = mid - 1;
                }
            }

            return best;
        }

        return hi;
    }

    private float FindShrink(Vector2 box, float maxWidth)
    {
        if (Fits(_fontSize, box, maxWidth) || _fontSize <= 0f)
        {
            return _fontSize;
        }

        // Unwrapped text scales with its size, so one measure gives the answer; wrapped text re-breaks as it
        // shrinks, so halve the range until the size is known to a small fraction of a unit.
        var measured = Measure(_fontSize, maxWidth);
        var guess = _fontSize * MathF.Min(box.X / MathF.Max(measured.X, 1e-6f), box.Y / MathF.Max(measured.Y, 1e-6f));
        if (!_wrap && guess > 0f && Fits(guess, box, maxWidth))
        {
            return guess;
        }

        var lo = 0f;
        var hi = _fontSize;
        for (var i = 0; i < 16; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(mid, box, maxWidth))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Fits(float fontSize, Vector2 box, float maxWidth)
    {
        BreakLines(fontSize, maxWidth, _scratch);
        const float slack = 1e-3f;
        return Widest(_scratch) <= box.X + slack && BlockHeight(_scratch.Count, fontSize) <= box.Y + slack;
    }

    private float BlockHeight(int lines, float fontSize) =>
        lines == 0 ? 0f : fontSize + ((lines - 1) * fontSize * _lineSpacing);

    private static float Widest(List<TextLine> lines)
    {
        var w = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            w = MathF.Max(w, lines[i].Width);
        }

        return w;
    }

    /// <summary>Greedy breaking at spaces and newlines; a word longer than the width keeps a line of its own.</summary>
    private void BreakLines(float fontSize, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var text = PlainChars;
        var measurer = Measurer(out _);
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var newline = text[paragraphStart..].IndexOf('\n');
            newline = newline < 0 ? -1 : newline + paragraphStart;
            var paragraphEnd = newline < 0 ? text.Length : newline;
            BreakParagraph(measurer, fontSize, maxWidth, paragraphStart, paragraphEnd, lines);
            if (newline < 0)
            {
                break;
            }

            paragraphStart = newline + 1;
        }

        if (text.Length == 0)
        {
            lines.Clear();
        }
    }

    private void BreakParagraph(ITextMeasurer measurer, float fontSize, float maxWidth, int start, int end, List<TextLine> lines)
    {
        var plain = PlainChars;
        var lineStart = start;
        var lineEnd = start;
        var lineWidth = 0f;
        var i = start;
        while (i < end)
        {
            var wordStart = i;
            while (wordStart < end && plain[wordStart] == ' ')
            {
                wordStart++;
            }

            var wordEnd = wordStart;
            while (wordEnd < end && plain[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (wordStart == wordEnd)
            {
                break;
            }

            var width = MeasureRange(measurer, lineStart, wordEnd, fontSize);
            if (width > maxWidth && lineEnd > lineStart)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
                lineStart = wordStart;
                width = MeasureRange(measurer, lineStart, wordEnd, fontSize);
            }

            lineEnd = wordEnd;
            lineWidth = width;
            i = wordEnd;
        }

        lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
    }

    /// <summary>Width of plain characters [from, to), measured run by run so bold stretches count as bold.</summary>
    private float MeasureRange(ITextMeasurer measurer, int from, int to, float fontSize)
    {
        var width = 0f;
        var plain = PlainChars;
        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            var a = Math.Max(from, run.Start);
            var b = Math.Min(to, run.End);
            if (b > a)
            {
                width += measurer.MeasureWidth(plain.Slice(a, b - a), fontSize, run.Style);
            }
        }

        return width;
    }
}
