namespace Mergefall.Platform.UI;

/// <summary>
/// A coloured rectangle, a named sprite or a drawn shape. Filled images show a part given by
/// <see cref="FillAmount"/>: from the left or right edge (<see cref="FillOrigin"/> 0 or 1), from the bottom or top
/// (0 or 1), or as a pie starting at the bottom, right, top or left (0 to 3).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>A sprite the host knows by name; when set it is drawn in place of <see cref="Shape"/>.</summary>
    public string? Sprite { get; set; }

    public Shape Shape { get; set; } = Shape.Rect;

    /// <summary>A decoded picture; when set it is drawn (tinted by the colour) in place of the sprite or shape.</summary>
    public Picture? Picture { get; set; }

    /// <summary>The part of <see cref="Picture"/> shown, in 0-1 coordinates from its top left: one frame of a strip.</summary>
    public Rect PictureRegion { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Corner radius of a rounded rectangle, in the element's units.</summary>
    public float CornerRadius { get; set; } = 16f;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see the class summary for each method's values.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown, 0 to 1 (only for <see cref="ImageType.Filled"/>).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Keeps the content's width-to-height ratio (<see cref="AspectRatio"/>) inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Width over height of the content: 1 for the shapes; the host sets a sprite's own ratio.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>The local rectangle the content occupies: the whole rectangle, or the centred fit when preserving aspect.</summary>
    public Rect ContentRect
    {
        get
        {
            var r = RectTransform.LocalRect;
            if (!PreserveAspect || AspectRatio <= 0f || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }

            var w = r.Width;
            var h = w / AspectRatio;
            if (h > r.Height)
            {
                h = r.Height;
                w = h * AspectRatio;
            }

            return new Rect(r.X + ((r.Width - w) / 2f), r.Y + ((r.Height - h) / 2f), w, h);
        }
    }

    /// <summary>The local rectangle left visible by a horizontal or vertical fill (the content rectangle otherwise).</summary>
    public Rect FilledRect
    {
        get
        {
            var r = ContentRect;
            if (Type != ImageType.Filled)
            {
                return r;
            }

            var f = _fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal when FillOrigin == 1 => new Rect(r.XMax - (r.Width * f), r.Y, r.Width * f, r.Height),
                FillMethod.Horizontal => new Rect(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical when FillOrigin == 1 => new Rect(r.X, r.YMax - (r.Height * f), r.Width, r.Height * f),
                FillMethod.Vertical => new Rect(r.X, r.Y, r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>
    /// The pie of a radial fill, in degrees counter-clockwise from the element's +x axis (y up): where it starts
    /// and how far it sweeps (negative when clockwise). A full image sweeps 360.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = FillOrigin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        var amount = Type == ImageType.Filled ? _fillAmount : 1f;
        sweepDegrees = 360f * amount * (FillClockwise ? -1f : 1f);
    }
}
