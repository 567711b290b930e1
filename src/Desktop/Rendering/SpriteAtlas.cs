/*
 * Paints signed-distance figures into the cells of one pixel canvas, keeps the source rectangle of
 * each sprite shape, and hands the finished image to Raylib as a texture. Each painter takes a
 * point with y up and returns a distance (negative inside), a grey level and an opacity; the
 * smaller of two distances joins figures, the larger keeps their overlap, and a negated distance
 * cuts a hole. The constructor paints and builds the image, then Upload must run before the
 * texture is drawn from. Later, MatchBallLight may repaint the one cell that depends on the light
 * and replace the texture, while the rectangles stay as they were.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.UI;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// One texture holding every procedural sprite shape (white or grey, tinted when drawn), a white cell for
/// untextured geometry, and the lit band of a toon ball.
/// Everything textured in the world and on the canvases samples this one texture, so it batches. Painting happens
/// in the constructor (any thread); <see cref="Upload"/> makes the texture.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    private const int CellSize = 128;
    private const int Columns = 8;
    /// <summary>
    /// Cell numbers must differ and stay below 32, the canvas being 8 by 4. Cells from 1 up to
    /// ShapeCount belong to the sprite shapes and the named icons start at 14, so a shape added to
    /// SpriteShape must not push 1 + i to 14, or the icon painted later replaces it.
    /// </summary>
    private const int WhiteCell = 0;
    private const int PlayCell = 16;
    private const int GearCell = 17;
    private const int AdCell = 18;
    private const int LockCell = 19;
    private const int BallCell = 14;
    private const int BrickCell = 15;
    private const int LevelCell = 20;
    private const int MaxCell = 21;
    private const int TimerCell = 23;
    private const int BallToonCell = 22;
    private const int StarCell = 24;
    private const int SpeakerCell = 25;
    private const int NoteCell = 26;
    private const int VibrateCell = 27;
    private const int BellCell = 28;
    /// <summary>
    /// Loops cast 0 to ShapeCount - 1 straight to SpriteShape, so the enum's values must run from
    /// zero without gaps.
    /// </summary>
    private static readonly int ShapeCount = Enum.GetValues<SpriteShape>().Length;

    private readonly PixelCanvas _canvas = new(Columns, 4, CellSize);
    /// <summary>
    /// Indexed by the SpriteShape value; the Square entry points at the white cell instead of a
    /// cell of its own.
    /// </summary>
    private readonly Rectangle[] _shapes = new Rectangle[ShapeCount];
    private Texture2D _texture;
    /// <summary>
    /// Holds the image between the constructor and the first Upload. Once null, an Upload builds a
    /// new image from the canvas, which is how repainted cells reach the texture.
    /// </summary>
    private Raylib_cs.Image? _image;
    /// <summary>
    /// The light the band was last painted for, which MatchBallLight compares against.
    /// </summary>
    private BallLight _ballLight;

    public SpriteAtlas()
    {
        _canvas.FillWhite(WhiteCell);
        for (var i = 0; i < ShapeCount; i++)
        {
            var shape = (SpriteShape)i;
            // A square is plain white all over, so it shares the white cell and its own cell, 1 +
            // i, stays unpainted.
            if (shape == SpriteShape.Square)
            {
                continue;
            }

            _canvas.Paint(1 + i, p => PaintShape(shape, p));
        }

        // Adding to p moves a figure the opposite way, here 0.12 to the left. Taking 0.06 off the
        // distance grows the triangle by that much and rounds its corners.
        _canvas.Paint(PlayCell, p => (Sdf.Triangle(Sdf.Rotate(p + new Vector2(0.12f, 0), MathF.PI / 2f), 0.85f) - 0.06f, 1f, 1f));
        _canvas.Paint(GearCell, Gear);
        _canvas.Paint(AdCell, AdBadge);
        _canvas.Paint(LockCell, Padlock);
        _canvas.Paint(BallCell, ShadedBall);
        _canvas.Paint(BrickCell, HexBrick);
        _canvas.Paint(LevelCell, LevelChevrons);
        _canvas.Paint(MaxCell, MaxBadge);
        _canvas.Paint(TimerCell, Stopwatch);
        _canvas.Paint(StarCell, p => (Sdf.Star5(p + new Vector2(0f, 0.06f), 0.95f, 0.48f) - 0.03f, 1f, 1f));
        _canvas.Paint(SpeakerCell, Speaker);
        _canvas.Paint(NoteCell, MusicNote);
        _canvas.Paint(VibrateCell, Vibrate);
        _canvas.Paint(BellCell, Bell);
        for (var i = 0; i < ShapeCount; i++)
        {
            _shapes[i] = (SpriteShape)i == SpriteShape.Square ? _canvas.Source(WhiteCell) : _canvas.Source(1 + i);
        }

        // The centre lies half a cell from the neighbouring figures, so filtered sampling there
        // picks up only white.
        WhitePixel = Centre(_canvas.Source(WhiteCell));
        BallToon = _canvas.Source(BallToonCell);
        // Must come before BuildImage, or the first texture would lack the toon band.
        PaintBalls(new BallLight(DefaultLightInView, 0.45f, 0.62f, ToonThreshold));
        _image = _canvas.BuildImage();
    }

    /// <summary>Makes the texture from the painted cells; the painting may run on any thread, this on the window's.</summary>
    public void Upload()
    {
        var image = _image ?? _canvas.BuildImage();
        _image = null;
        _texture = PixelCanvas.Upload(image);
    }

    /// <summary>Where the toon band turns from the light colour to the shade colour (cosine of the light angle).</summary>
    public const float ToonThreshold = 0.25f;

    /// <summary>The light the ball layers are first painted for, in view space (x right, y up, z toward the viewer).</summary>
    public static Vector3 DefaultLightInView => Vector3.Normalize(new Vector3(0.45f, -0.7f, -0.55f));

    /// <summary>
    /// MatchBallLight can replace this texture, so read it again after that call; a copy kept from
    /// before would name an unloaded texture.
    /// </summary>
    public Texture2D Texture => _texture;

    /// <summary>Texture coordinates (in pixels) of a point inside the white cell.</summary>
    public Vector2 WhitePixel { get; }

    /// <summary>
    /// Stays valid when the light changes, because the band is repainted in the same cell.
    /// </summary>
    public Rectangle BallToon { get; }

    public float Width => _canvas.Width;

    public float Height => _canvas.Height;

    /// <summary>
    /// A value outside the enum throws here, whereas the overload for interface shapes falls back
    /// to the white square.
    /// </summary>
    public Rectangle Shape(SpriteShape shape) => _shapes[(int)shape];

    /// <summary>The cell an interface image of this shape is drawn from (rounded rectangles are sliced from the circle).</summary>
    public Rectangle Shape(Shape shape) => shape switch
    {
        Platform.UI.Shape.RoundedRect or Platform.UI.Shape.Circle => _shapes[(int)SpriteShape.Circle],
        Platform.UI.Shape.Coin => _shapes[(int)SpriteShape.Coin],
        Platform.UI.Shape.Key => _shapes[(int)SpriteShape.Key],
        Platform.UI.Shape.Chest => _shapes[(int)SpriteShape.Chest],
        Platform.UI.Shape.Plus => _shapes[(int)SpriteShape.Plus],
        Platform.UI.Shape.Play => _canvas.Source(PlayCell),
        Platform.UI.Shape.Gear => _canvas.Source(GearCell),
        Platform.UI.Shape.AdIcon => _canvas.Source(AdCell),
        Platform.UI.Shape.Lock => _canvas.Source(LockCell),
        Platform.UI.Shape.Ball => _canvas.Source(BallCell),
        Platform.UI.Shape.Brick => _canvas.Source(BrickCell),
        Platform.UI.Shape.Level => _canvas.Source(LevelCell),
        Platform.UI.Shape.Max => _canvas.Source(MaxCell),
        Platform.UI.Shape.Timer => _canvas.Source(TimerCell),
        Platform.UI.Shape.Star => _canvas.Source(StarCell),
        Platform.UI.Shape.Speaker => _canvas.Source(SpeakerCell),
        Platform.UI.Shape.MusicNote => _canvas.Source(NoteCell),
        Platform.UI.Shape.Vibrate => _canvas.Source(VibrateCell),
        Platform.UI.Shape.Bell => _canvas.Source(BellCell),
        _ => _shapes[(int)SpriteShape.Square],
    };

    /// <summary>Repaints the ball layers when the light has changed noticeably since they were painted.</summary>
    public void MatchBallLight(in BallLight light)
    {
        // The direction test passes while two unit vectors are within about 2.6 degrees. Comparing
        // with the last painted light, not the last one passed in, lets a slow drift add up until
        // it triggers a repaint.
        if (Vector3.Dot(light.DirectionInView, _ballLight.DirectionInView) > 0.999f
            && MathF.Abs(light.Ambient - _ballLight.Ambient) < 0.01f
            && MathF.Abs(light.Strength - _ballLight.Strength) < 0.01f)
        {
            return;
        }

        PaintBalls(light);
        // The old texture is released before Upload overwrites the only handle to it. These are
        // graphics calls, so the method belongs on the window's thread, after a first Upload.
        Raylib.UnloadTexture(_texture);
        Upload();
    }

    private void PaintBalls(BallLight light)
    {
        _ballLight = light;
        // The direction runs from the light into the scene; the normal has to be compared with the
        // way back to the light.
        var toLight = -light.DirectionInView;
        _canvas.Paint(BallToonCell, p =>
        {
            var n = SphereNormal(p);
            // Positive on the lit side of the band edge. With the default light, the centre of the
            // ball gives about 0.55 - 0.25 = 0.30, so the distance below is -0.18 and the point is
            // inside the band. The factor 0.6 changes the softness of the edge, not its place.
            var lit = Vector3.Dot(n, toLight) - light.ToonThreshold;
            // The band edge is a distance too, so it gets the same smooth edge as the outline.
            return (MathF.Max(Sdf.Circle(p, 1f), -lit * 0.6f), 1f, 1f);
        });
    }

    private static Vector3 SphereNormal(Vector2 p)
    {
        // Beyond the unit circle the square root would be of a negative number. Clamping gives
        // those points the rim's sideways normal, so the soft outline still has a defined lighting
        // value.
        var r2 = MathF.Min(p.LengthSquared(), 1f);
        return Vector3.Normalize(new Vector3(p.X, p.Y, MathF.Sqrt(1f - r2) + 1e-4f));
    }

    /// <summary>
    /// Gives the distance, grey and opacity for one shape. The ring, for example, is 0 at radius 1
    /// and at 0.72 and -0.14 midway, at 0.86. RoundedRect is painted as a full circle, and a shape
    /// without a case of its own becomes a full box.
    /// </summary>
    private static (float, float, float) PaintShape(SpriteShape shape, Vector2 p) => shape switch
    {
        SpriteShape.Circle or SpriteShape.RoundedRect => (Sdf.Circle(p, 1f), 1f, 1f),
        SpriteShape.Ring => (MathF.Abs(p.Length() - 0.86f) - 0.14f, 1f, 1f),
        SpriteShape.Triangle => (Sdf.Triangle(p + new Vector2(0, 0.2f), 0.95f), 1f, 1f),
        SpriteShape.Star => (Sdf.Star5(p + new Vector2(0, 0.06f), 1f, 0.45f), 1f, 1f),
        SpriteShape.Coin => Coin(p),
        SpriteShape.Key => Key(p),
        SpriteShape.Chest => Chest(p),
        SpriteShape.Plus => (MathF.Min(Sdf.RoundBox(p, new Vector2(0.95f, 0.3f), 0.1f), Sdf.RoundBox(p, new Vector2(0.3f, 0.95f), 0.1f)), 1f, 1f),
        SpriteShape.Heart => (Sdf.Heart((p * 0.95f) + new Vector2(0, 0.5f)), 1f, 1f),
        SpriteShape.Diamond => (Sdf.Rhombus(p, new Vector2(0.75f, 1f)), 1f, 1f),
        SpriteShape.Arrow => (MathF.Min(Sdf.Box(p + new Vector2(0.4f, 0), new Vector2(0.55f, 0.22f)), Sdf.Triangle(Sdf.Rotate(p - new Vector2(0.3f, 0), MathF.PI / 2f), 0.6f)), 1f, 1f),
        _ => (Sdf.Box(p, Vector2.One), 1f, 1f),
    };

    private static (float, float, float) Coin(Vector2 p)
    {
        var r = p.Length();
        // A darker rim outside 0.8 and a faint groove between 0.6 and 0.68; the rest of the face
        // is white.
        var grey = r > 0.8f ? 0.72f : (r > 0.6f && r < 0.68f ? 0.8f : 1f);
        // Adds at most 0.15, at the upper left, and fades to nothing about 0.45 away from that
        // point.
        var shine = MathF.Max(0f, 1f - (p - new Vector2(-0.35f, 0.35f)).Length() * 2.2f) * 0.15f;
        return (Sdf.Circle(p, 1f), grey + shine, 1f);
    }

    private static (float, float, float) Key(Vector2 p)
    {
        var bow = MathF.Abs((p - new Vector2(-0.55f, 0)).Length() - 0.3f) - 0.14f;
        // The shaft starts at x = -0.4, just where the hole of the bow ends (-0.55 + 0.16 =
        // -0.39), so the hole stays open. Both teeth begin above the shaft's lower edge, which
        // leaves no gap.
        var shaft = Sdf.Box(p - new Vector2(0.2f, 0), new Vector2(0.6f, 0.11f));
        var tooth1 = Sdf.Box(p - new Vector2(0.7f, -0.22f), new Vector2(0.09f, 0.16f));
        var tooth2 = Sdf.Box(p - new Vector2(0.42f, -0.18f), new Vector2(0.07f, 0.12f));
        return (MathF.Min(MathF.Min(bow, shaft), MathF.Min(tooth1, tooth2)), 1f, 1f);
    }

    private static (float, float, float) Chest(Vector2 p)
    {
        var body = Sdf.RoundBox(p - new Vector2(0, -0.1f), new Vector2(0.95f, 0.75f), 0.15f);
        var lid = p.Y > 0.12f;
        var band = MathF.Abs(p.X) > 0.55f && MathF.Abs(p.X) < 0.72f;
        var seam = MathF.Abs(p.Y - 0.12f) < 0.05f;
        var lockPlate = Sdf.RoundBox(p - new Vector2(0, 0.05f), new Vector2(0.16f, 0.2f), 0.05f) < 0f;
        // Only the body sets the outline; the other parts just choose a grey, and the order
        // decides where they overlap. At (0.6, 0.12) both band and seam apply, and the band wins
        // with 1.
        var grey = lockPlate || band ? 1f : seam ? 0.55f : lid ? 0.88f : 0.75f;
        return (body, grey, 1f);
    }

    private static (float, float, float) Gear(Vector2 p)
    {
        var angle = MathF.Atan2(p.Y, p.X);
        // Eight periods around the circle give eight teeth. Multiplying by 3 and clamping flattens
        // tips and gaps and steepens the flanks: at angle 0 the radius is 0.94, at 22.5 degrees it
        // is 0.62.
        var teeth = MathF.Cos(angle * 8f);
        var outer = p.Length() - (0.78f + (0.16f * Math.Clamp(teeth * 3f, -1f, 1f)));
        var hole = 0.3f - p.Length();
        return (MathF.Max(outer, hole), 1f, 1f);
    }

    private static (float, float, float) AdBadge(Vector2 p)
    {
        var badge = Sdf.RoundBox(p, new Vector2(0.95f, 0.7f), 0.22f);
        var play = Sdf.Triangle(Sdf.Rotate(p + new Vector2(0.05f, 0), MathF.PI / 2f), 0.36f);
        // The triangle is cut out, so whatever lies behind the badge shows through it.
        return (MathF.Max(badge, -play), 1f, 1f);
    }

    private static (float, float, float) Padlock(Vector2 p)
    {
        var body = Sdf.RoundBox(p - new Vector2(0, -0.3f), new Vector2(0.72f, 0.58f), 0.14f);
        // A ring cut off below y = 0.2, which is already inside the body, so shackle and body join
        // without a seam.
        var shackle = MathF.Max(MathF.Abs((p - new Vector2(0, 0.3f)).Length() - 0.42f) - 0.13f, -(p.Y - 0.2f));
        var keyhole = Sdf.Circle(p - new Vector2(0, -0.22f), 0.13f);
        return (MathF.Max(MathF.Min(body, shackle), -keyhole), 1f, 1f);
    }

    private static (float, float, float) ShadedBall(Vector2 p)
    {
        // Dividing by 0.92 makes the sphere's rim coincide with the outline's radius. The light is
        // fixed here, so MatchBallLight has no need to repaint this cell.
        var n = SphereNormal(p / 0.92f);
        var lit = MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f))));
        var shine = MathF.Max(0f, 1f - ((p - new Vector2(-0.32f, 0.36f)).Length() * 4f));
        return (Sdf.Circle(p, 0.92f), 0.55f + (0.4f * lit) + (0.3f * shine), 1f);
    }

    private static (float, float, float) HexBrick(Vector2 p)
    {
        // Pointy top, like the bricks on the field; the face is lighter than its bevel.
        var q = new Vector2(p.Y, p.X);
        var outer = Sdf.Hexagon(q, 0.84f) - 0.06f;
        var face = Sdf.Hexagon(q, 0.6f) < 0f;
        var upper = p.Y > 0f;
        // Only the sign of the face distance counts, so the face has a hard inner edge. Around it
        // the bevel is lighter in the upper half than in the lower.
        return (outer, face ? 1f : upper ? 0.82f : 0.66f, 1f);
    }

    private static (float, float, float) LevelChevrons(Vector2 p)
    {
        var upper = Chevron(p - new Vector2(0f, 0.36f));
        var lower = Chevron(p + new Vector2(0f, 0.36f));
        return (MathF.Min(upper, lower), 1f, 1f);
    }

    /// <summary>
    /// The distance to two centre lines less 0.16 gives strokes 0.32 thick with round ends and a
    /// round tip.
    /// </summary>
    private static float Chevron(Vector2 p) => MathF.Min(
        Sdf.Segment(p, new Vector2(-0.62f, -0.3f), new Vector2(0f, 0.3f)),
        Sdf.Segment(p, new Vector2(0f, 0.3f), new Vector2(0.62f, -0.3f))) - 0.16f;

    private static (float, float, float) MaxBadge(Vector2 p)
    {
        var pill = Sdf.RoundBox(p, new Vector2(0.98f, 0.52f), 0.26f);
        Span<Vector2> m = [new(-0.8f, -0.26f), new(-0.8f, 0.26f), new(-0.58f, -0.02f), new(-0.36f, 0.26f), new(-0.36f, -0.26f)];
        var letters = float.MaxValue;
        // Five points make four joined strokes, hence the stop one short of the end.
        for (var i = 0; i + 1 < m.Length; i++)
        {
            letters = MathF.Min(letters, Sdf.Segment(p, m[i], m[i + 1]));
        }

        letters = MathF.Min(letters, Sdf.Segment(p, new Vector2(-0.21f, -0.26f), new Vector2(0f, 0.26f)));
        letters = MathF.Min(letters, Sdf.Segment(p, new Vector2(0f, 0.26f), new Vector2(0.21f, -0.26f)));
        letters = MathF.Min(letters, Sdf.Segment(p, new Vector2(-0.11f, -0.06f), new Vector2(0.11f, -0.06f)));
        letters = MathF.Min(letters, Sdf.Segment(p, new Vector2(0.36f, -0.26f), new Vector2(0.8f, 0.26f)));
        letters = MathF.Min(letters, Sdf.Segment(p, new Vector2(0.36f, 0.26f), new Vector2(0.8f, -0.26f)));
        // Until here the value is the distance to the letters' centre lines; taking off 0.065 once
        // gives all strokes the same half width before they are cut out of the pill.
        return (MathF.Max(pill, -(letters - 0.065f)), 1f, 1f);
    }

    private static (float, float, float) Stopwatch(Vector2 p)
    {
        var c = new Vector2(0f, -0.12f);
        var ring = MathF.Abs((p - c).Length() - 0.68f) - 0.12f;
        var crown = Sdf.RoundBox(p - new Vector2(0f, 0.84f), new Vector2(0.2f, 0.09f), 0.04f);
        var stem = Sdf.Box(p - new Vector2(0f, 0.7f), new Vector2(0.07f, 0.1f));
        var hand = Sdf.Segment(p, c, c + new Vector2(0.26f, 0.34f)) - 0.08f;
        var hub = Sdf.Circle(p - c, 0.12f);
        // Radius 0.56 is the inner edge of the ring (0.68 - 0.12).
        var face = Sdf.Circle(p - c, 0.56f) < 0f;
        var shape = MathF.Min(MathF.Min(ring, MathF.Min(crown, stem)), MathF.Min(hand, hub));

        // The dial is filled faintly, so the watch reads as one object on any background.
        return face && shape > 0f ? (Sdf.Circle(p - c, 0.6f), 0.75f, 0.35f) : (MathF.Min(shape, Sdf.Circle(p - c, 0.6f)), 1f, 1f);
    }

    private static (float, float, float) Speaker(Vector2 p)
    {
        var box = Sdf.RoundBox(p - new Vector2(-0.55f, 0f), new Vector2(0.16f, 0.22f), 0.04f);

        // The cone widens from the box to the mouth; an approximate distance is enough for a soft edge.
        var x = p.X + 0.42f;
        // Half the height grows from 0.22 at the box to 0.60 at the mouth, 0.4 further right. The
        // slanted side's value rises about 1.38 per unit, and 0.72 brings it back to roughly a
        // true distance.
        var cone = MathF.Max(MathF.Max(-x, x - 0.4f), MathF.Abs(p.Y) - (0.22f + (x * 0.95f))) * 0.72f;
        var body = MathF.Min(box, cone);
        var c = new Vector2(0.02f, 0f);
        // Negative only to the right of c within a widening angle, so it trims the two rings below
        // to arcs. The factor 0.62 evens out the slope as for the cone.
        var wedge = (MathF.Abs(p.Y) - ((p.X - c.X) * 1.25f)) * 0.62f;
        var wave1 = MathF.Max(MathF.Abs((p - c).Length() - 0.34f) - 0.07f, wedge);
        var wave2 = MathF.Max(MathF.Abs((p - c).Length() - 0.62f) - 0.07f, wedge);
        return (MathF.Min(body, MathF.Min(wave1, wave2)), 1f, 1f);
    }

    private static (float, float, float) MusicNote(Vector2 p)
    {
        // Stretching y by 1.35 before measuring flattens the head to about 0.16 high on each side
        // of its centre, against 0.22 wide.
        static float Head(Vector2 q, Vector2 c) => ((q - c) * new Vector2(1f, 1.35f)).Length() - 0.22f;
        var heads = MathF.Min(Head(p, new Vector2(-0.42f, -0.5f)), Head(p, new Vector2(0.42f, -0.34f)));
        var stems = MathF.Min(
            Sdf.Box(p - new Vector2(-0.24f, 0.08f), new Vector2(0.055f, 0.58f)),
            Sdf.Box(p - new Vector2(0.6f, 0.22f), new Vector2(0.055f, 0.58f)));
        // Its ends sit on the x positions of the two stems; moving a stem means moving the beam
        // with it.
        var beam = Sdf.Segment(p, new Vector2(-0.24f, 0.62f), new Vector2(0.6f, 0.78f)) - 0.11f;
        return (MathF.Min(heads, MathF.Min(stems, beam)), 1f, 1f);
    }

    private static (float, float, float) Vibrate(Vector2 p)
    {
        var phone = Sdf.RoundBox(p, new Vector2(0.34f, 0.62f), 0.12f);
        var screen = Sdf.RoundBox(p - new Vector2(0f, 0.04f), new Vector2(0.22f, 0.44f), 0.04f);
        var shell = MathF.Max(phone, -screen);
        // Folding x onto its positive side makes each bar below appear on both sides of the phone.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var near = Sdf.Segment(q, new Vector2(0.56f, -0.22f), new Vector2(0.56f, 0.22f)) - 0.06f;
        var far = Sdf.Segment(q, new Vector2(0.78f, -0.36f), new Vector2(0.78f, 0.36f)) - 0.06f;
        return (MathF.Min(shell, MathF.Min(near, far)), 1f, 1f);
    }

    private static (float, float, float) Bell(Vector2 p)
    {
        var dome = Sdf.Circle(p - new Vector2(0f, 0.22f), 0.42f);

        // The skirt widens from the dome to the rim; an approximate distance is enough for a soft edge.
        var y = 0.22f - p.Y;
        // Here y counts downward from the dome's centre. The skirt starts 0.42 wide on each side,
        // the dome's radius, and reaches about 0.62 at its foot, which overlaps the rim.
        var skirt = MathF.Max(MathF.Max(-y, y - 0.62f), MathF.Abs(p.X) - (0.42f + (y * 0.33f))) * 0.9f;
        var rim = Sdf.RoundBox(p - new Vector2(0f, -0.44f), new Vector2(0.7f, 0.08f), 0.06f);
        var clapper = Sdf.Circle(p - new Vector2(0f, -0.64f), 0.14f);
        var knob = Sdf.Circle(p - new Vector2(0f, 0.72f), 0.1f);
        return (MathF.Min(MathF.Min(MathF.Min(dome, skirt), rim), MathF.Min(clapper, knob)), 1f, 1f);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    /// <summary>
    /// Releases only the current texture; those replaced earlier were already unloaded by
    /// MatchBallLight.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(_texture);
}
