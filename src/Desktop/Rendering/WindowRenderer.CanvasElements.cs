/*
 * Turns canvas graphics into pixel quads without drawing anything. Record walks the canvases and
 * their graphics in order, gets a local-to-pixel map from AffineOf and hands each image or label
 * to its own method. Those methods work in local units with y up and pass the map along, so that
 * corners become pixels only as quads are added. Quads belong to the element opened by the
 * recording's Begin and closed by End, so the two must stay paired round every path that adds
 * them. The order of recording is the order in which Replay later draws.
 */
using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.UI;
using Raylib_cs;
using Image = Mergefall.Platform.UI.Image;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Recording the interface: each visible element of each canvas, mapped to pixels through its transform (and the
/// canvas camera, if any), becomes quads in the frame's <see cref="CanvasRecording"/>: images as atlas shapes, nine
/// slices, radial fills or decoded pictures, labels as glyph runs from the font atlas.
/// </summary>
internal sealed partial class WindowRenderer
{
    /// <summary>
    /// Steps in a full turn of a radial fill, so 5 degrees each.
    /// </summary>
    private const int RadialSteps = 72;

    private void Record(IReadOnlyList<Canvas> canvases, int screenHeight)
    {
        var recording = _canvasPictures.Recording;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var camera = canvas.EventCamera;
            var graphics = canvas.Graphics;
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (g.SceneObject.Hidden)
                {
                    continue;
                }

                // Worked out once per graphic and shared by all its quads.
                var affine = AffineOf(g.Transform.LocalToWorld, camera, screenHeight);
                switch (g)
                {
                    case Image image:
                        RecordImage(recording, image, affine);
                        break;
                    case Label label:
                        // Labels pass texture 0 because Replay draws them with the text shader's
                        // material, which holds the font atlas. A label with nothing to show still
                        // becomes an element, with no quads.
                        recording.Begin(label, text: true, 0);
                        RecordLabel(recording, label, affine);
                        recording.End();
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Maps local units to pixels as an origin plus the pixel steps of one unit along x and y. The
    /// overlay branch flips y: on a screen 720 high, a height of 100 becomes row 620, and an up
    /// axis of 1 becomes -1.
    /// </summary>
    private static ScreenAffine AffineOf(in Matrix4x4 m, Camera? camera, int screenHeight)
    {
        if (camera == null)
        {
            // Overlay canvases live in pixels with the origin at the bottom left and y up.
            return new ScreenAffine(new Vector2(m.M41, screenHeight - m.M42), new Vector2(m.M11, -m.M12), new Vector2(m.M21, -m.M22));
        }

        // Projects the origin and the points one unit along each axis, then takes differences. The
        // map is affine, so perspective within a single element is not reproduced.
        var o = camera.WorldToScreenPoint(m.Translation);
        var x = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m));
        var y = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m));
        var origin = new Vector2(o.X, o.Y);
        return new ScreenAffine(origin, new Vector2(x.X, x.Y) - origin, new Vector2(y.X, y.Y) - origin);
    }

    private void RecordImage(CanvasRecording recording, Image image, in ScreenAffine affine)
    {
        var color = ToRaylib(image.DrawColor);
        // Tested after conversion to bytes, so an alpha that comes out as 0 records no element at
        // all.
        if (color.A == 0)
        {
            return;
        }

        if (image.Picture is { } picture)
        {
            // An element has a single texture, which Replay binds before its quads; decoded
            // pictures therefore cannot share an element with atlas shapes.
            recording.Begin(image, text: false, _pictures.Get(picture).Id);
            RecordPicture(recording, image, affine, color);
            recording.End();
            return;
        }

        recording.Begin(image, text: false, _atlas.Texture.Id);
        RecordShape(recording, image, affine, color);
        recording.End();
    }

    private void RecordShape(CanvasRecording recording, Image image, in ScreenAffine affine, Raylib_cs.Color color)
    {
        var w = _atlas.Width;
        var h = _atlas.Height;
        var shape = image.Shape;
        var content = image.ContentRect;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            image.GetRadialFill(out var start, out var sweep);
            // A sweep within 0.1 degree of a full turn goes on to the ordinary path below, which
            // keeps the rounded corners. A partial one is cut from the plain rectangle cell
            // instead, and a zero sweep records nothing.
            if (MathF.Abs(sweep) < 359.9f)
            {
                if (sweep != 0f)
                {
                    RecordRadial(recording, affine, content, start, sweep, _atlas.Shape(shape == Shape.RoundedRect ? Shape.Rect : shape), color);
                }

                return;
            }
        }

        var r = image.FilledRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        if (shape == Shape.RoundedRect)
        {
            // The corners come from the circle's cell, so one sprite serves any corner radius.
            NineSlice.Draw(new RecordingSink(affine, recording), r.Position, new Vector2(r.XMax, r.YMax), image.CornerRadius, _atlas.Shape(Shape.Circle), w, h, color);
            return;
        }

        // A partial fill shows the matching part of the picture, not a squeezed whole.
        var full = Batch.Uv(_atlas.Shape(shape), w, h);
        // The filled part's edges as fractions of the content rectangle select the same fractions
        // of the cell: a fill from 0 to 50 in a content width of 200 shows the left quarter. For v
        // the ends are swapped, since local y runs up while W holds the cell's bottom edge.
        var u0 = Mathf.Lerp(full.X, full.Z, (r.X - content.X) / content.Width);
        var u1 = Mathf.Lerp(full.X, full.Z, (r.XMax - content.X) / content.Width);
        var vTop = Mathf.Lerp(full.W, full.Y, (r.YMax - content.Y) / content.Height);
        var vBottom = Mathf.Lerp(full.W, full.Y, (r.Y - content.Y) / content.Height);
        new RecordingSink(affine, recording).Quad(r.Position, new Vector2(r.XMax, r.YMax), new Vector4(u0, vTop, u1, vBottom), color);
    }

    /// <summary>A decoded picture's region over the content rectangle, from its own texture.</summary>
    private static void RecordPicture(CanvasRecording recording, Image image, in ScreenAffine affine, Raylib_cs.Color color)
    {
        var r = image.ContentRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var region = image.PictureRegion;
        // The region is already in texture coordinates, with its Y at the top edge, so it needs no
        // atlas conversion.
        new RecordingSink(affine, recording).Quad(r.Position, new Vector2(r.XMax, r.YMax), new Vector4(region.X, region.Y, region.XMax, region.YMax), color);
    }

    /// <summary>A pie of the content rectangle from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/>, as a fan.</summary>
    private void RecordRadial(CanvasRecording recording, in ScreenAffine affine, Rect content, float startDegrees, float sweepDegrees, Rectangle cell, Raylib_cs.Color color)
    {
        var uv = Batch.Uv(cell, _atlas.Width, _atlas.Height);
        var centre = content.Center;
        var half = content.Size / 2f;
        // 90 degrees gives 18 steps; 3 degrees would give one, and is raised to 2.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 360f * RadialSteps));
        // Quads, each a triangle with its last corner doubled: textured batch draws must stay in quad mode,
        // because switching the batch to triangles drops the bound texture.
        var previous = EdgePoint(startDegrees, half);
        for (var k = 1; k <= steps; k++)
        {
            // Each angle is computed from the start rather than added up, so rounding does not
            // build up and the last step ends on the full sweep. A negative sweep runs the other
            // way round.
            var a = startDegrees + (sweepDegrees * k / steps);
            var next = EdgePoint(a, half);

            // Where the pie's edge turns a corner of the rectangle inside this step, pass through the corner.
            var cornerAngle = CornerBetween(startDegrees + (sweepDegrees * (k - 1) / steps), a, half);
            if (!float.IsNaN(cornerAngle))
            {
                var corner = EdgePoint(cornerAngle, half);
                FanTriangle(recording, affine, centre, previous, corner, half, uv, color);
                previous = corner;
            }

            FanTriangle(recording, affine, centre, previous, next, half, uv, color);
            previous = next;
        }
    }

    /// <summary>
    /// Offset from the centre to where a ray at this angle leaves the rectangle: the nearer of the
    /// vertical and horizontal sides wins. With half size (100, 50) at 45 degrees the distances are
    /// 141.4 and 70.7, giving (50, 50). A ray parallel to a side gets a huge distance for it, so
    /// the other side decides.
    /// </summary>
    private static Vector2 EdgePoint(float degrees, Vector2 half)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Returns the first corner angle strictly between the two, or NaN when there is none. A corner
    /// exactly on a step's end is left out, as that step's edge point already lands on it.
    /// </summary>
    private static float CornerBetween(float a0, float a1, Vector2 half)
    {
        var lo = MathF.Min(a0, a1);
        var hi = MathF.Max(a0, a1);
        // Half size (100, 50) puts the corners at about 26.6, 153.4, 206.6 and 333.4 degrees.
        var baseAngle = MathF.Atan2(half.Y, half.X) * Mathf.Rad2Deg;
        for (var q = 0; q < 4; q++)
        {
            var corner = q switch
            {
                0 => baseAngle,
                1 => 180f - baseAngle,
                2 => 180f + baseAngle,
                _ => 360f - baseAngle,
            };
            // Start plus sweep may be negative or pass 360, so each corner is also tried whole
            // turns away: a step from -25 to -30 finds 333.4 as -26.6.
            for (var turn = -720f; turn <= 720f; turn += 360f)
            {
                var c = corner + turn;
                if (c > lo && c < hi)
                {
                    return c;
                }
            }
        }

        return float.NaN;
    }

    private static void FanTriangle(CanvasRecording recording, in ScreenAffine affine, Vector2 centre, Vector2 a, Vector2 b, Vector2 half, Vector4 uv, Raylib_cs.Color color)
    {
        var pc = FanVertex(affine, centre, Vector2.Zero, half, uv, out var uc);
        var pa = FanVertex(affine, centre, a, half, uv, out var ua);
        var pb = FanVertex(affine, centre, b, half, uv, out var ub);
        recording.Add(pc, pa, pb, pb, uc, ua, ub, ub, color);
    }

    /// <summary>
    /// Texture coordinates follow the position in the rectangle, so the pie uncovers the shape in
    /// place instead of bending it. An offset of (-100, 50) with half size (100, 50) gives
    /// fractions 0 and 1, the cell's top left.
    /// </summary>
    private static Vector2 FanVertex(in ScreenAffine affine, Vector2 centre, Vector2 offset, Vector2 half, Vector4 uv, out Vector2 texCoord)
    {
        var fx = (offset.X / half.X * 0.5f) + 0.5f;
        var fy = (offset.Y / half.Y * 0.5f) + 0.5f;
        texCoord = new Vector2(Mathf.Lerp(uv.X, uv.Z, fx), Mathf.Lerp(uv.W, uv.Y, fy));
        return affine.Map(centre + offset);
    }

    private void RecordLabel(CanvasRecording recording, Label label, in ScreenAffine affine)
    {
        var lines = label.Lines;
        var fill = label.DrawColor;
        // A transparent fill hides the whole label, runs with their own colour included.
        if (lines.Count == 0 || fill.a <= 0f)
        {
            return;
        }

        var outline = label.OutlineColor;
        // The outline fades along with the fill.
        outline.a *= fill.a;
        var outlineColor = ToRaylib(outline);
        var size = label.ResolvedFontSize;
        var runs = label.Runs;
        var plain = label.PlainChars;
        var tint = label.Tint;
        var fillColor = ToRaylib(fill);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var topLeft = label.GetLineTopLeft(i);
            for (var r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                // The part of the run on this line, end exclusive. A run over 5 to 14 on a line
                // over 10 to 20 gives 10 to 14; on the next line the end falls before the start
                // and it is skipped. A run that spans a line break is thus drawn in pieces.
                var a = Math.Max(line.Start, run.Start);
                var b = Math.Min(line.End, run.End);
                if (b <= a)
                {
                    continue;
                }

                // Measures the line's text before this piece to find where it starts.
                var prefix = a > line.Start ? _font.MeasureLine(plain[line.Start..a], size) : 0f;
                var c = fillColor;
                if (run.HasColor)
                {
                    // A run's own colour replaces the label's, so the tint and the group's alpha
                    // are applied to it here.
                    var rc = run.Color * tint;
                    rc.a *= label.GroupAlpha;
                    c = ToRaylib(rc);
                }

                _font.AppendRun(recording, affine, plain[a..b], new Vector2(topLeft.X + prefix, topLeft.Y), size, c, outlineColor, label.OutlineWidth);
            }
        }
    }
}
