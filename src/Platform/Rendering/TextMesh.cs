using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Rendering;

/// <summary>
/// Text drawn in the world at its object's transform, in the xy plane facing +z. <see cref="FontSize"/> is
/// the height of a line in world units before the transform's scale; lines are split at '\n' and stepped
/// by <see cref="FontSize"/> x <see cref="LineSpacing"/>. <see cref="Version"/> moves whenever anything that
/// changes the drawn text changes, so the renderer can keep measured layouts.
/// </summary>
public sealed class TextMesh : Component, IRegistryMember
{
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _length;
    private float _fontSize = 0.5f;
    private bool _bold;
    private float _lineSpacing = 1f;

    int IRegistryMember.RegistrySlot { get; set; } = -1;

    /// <summary>The text. One given through <see cref="SetText"/> becomes a string only when this is read.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (_text == null ? !value.AsSpan().SequenceEqual(TextChars) : !string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                Version++;
            }
        }
    }

    /// <summary>The text without making a string.</summary>
    public ReadOnlySpan<char> TextChars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the mesh's own buffer, so a number written into a stack buffer makes
    /// no string (unless something reads <see cref="Text"/>). Nothing changes when the characters are the ones shown.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextChars))
        {
            return;
        }

        if (text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(text.Length, 16)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        Version++;
    }

    /// <summary>Line height in world units before the transform's scale.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            Version++;
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            _bold = value;
            Version++;
        }
    }

    /// <summary>Distance between line starts as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            Version++;
        }
    }

    public Color Color { get; set; } = Color.White;

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Within world texts, lower orders draw first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Bumped when the text, size, weight or spacing changes.</summary>
    public int Version { get; private set; }

    /// <summary>The alpha of <see cref="Color"/>, keeping its hue.</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
