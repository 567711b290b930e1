using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.UI;
using Raylib_cs;
using Image = Mergefall.Platform.UI.Image;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The interface pass: every root canvas in sorting order, each graphic back to front. Each element's local units
/// are mapped to pixels through its transform (and the canvas camera, if any); images come from the sprite atlas,
/// text from the font atlas.
/// </summary>
internal sealed partial class WindowRenderer
{
    private const int RadialSteps = 72;

    private readonly List<DynamicMesh> _labelMeshes = [];
    private readonly PictureTextures _pictures = new();
    private int _labelMeshesUsed;

    private void DrawCanvases(World world)
    {
        var registry = world.FindSystem<CanvasRegistry>();
        if (registry == null)
        {
            return;
        }

        _labelMeshesUsed = 0;
        var canvases = registry.CanvasesInDrawOrder;
        if (canvases.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var screenHeight = world.Screen.Height;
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

                var affine = AffineOf(g.Transform.LocalToWorld, camera, screenHeight);
                switch (g)
                {
                    case Image image:
                        DrawImage(image, affine);
                        break;
                    case Label label:
                        DrawLabel(label, affine);
                        break;
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _pictures.EndFrame();
    }

    private static ScreenAffine AffineOf(in Matrix4x4 m, Camera? camera, int screenHeight)
    {
        if (camera == null)
        {
            // Overlay canvases live in pixels with the origin at the bottom left and y up.
            return new ScreenAffine(new Vector2(m.M41, screenHeight - m.M42), new Vector2(m.M11, -m.M12), new Vector2(m.M21, -m.M22));
        }

        var o = camera.WorldToScreenPoint(m.Translation);
        var x = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m));
        var y = camera.WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m));
        var origin = new Vector2(o.X, o.Y);
        return new ScreenAffine(origin, new Vector2(x.X, x.Y) - origin, new Vector2(y.X, y.Y) - origin);
    }

    private void DrawImage(Image image, in ScreenAffine affine)
    {
        var color = ToRaylib(image.DrawColor);
        if (color.A == 0)
        {
            return;
        }

        if (image.Picture is { } picture)
        {
            DrawPicture(image, picture, affine, color);
            return;
        }

        Rlgl.SetTexture(_atlas.Texture.Id);
        var w = _atlas.Width;
        var h = _atlas.Height;
        var shape = image.Shape;
        var content = image.ContentRect;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            image.GetRadialFill(out var start, out var sweep);
            if (MathF.Abs(sweep) < 359.9f)
            {
                if (sweep != 0f)
                {
                    DrawRadial(affine, content, start, sweep, _atlas.Shape(shape == Shape.RoundedRect ? Shape.Rect : shape), color);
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
            NineSlice.Draw(affine, r.Position, new Vector2(r.XMax, r.YMax), image.CornerRadius, _atlas.Shape(Shape.Circle), w, h, color);
            return;
        }

        // A partial fill shows the matching part of the picture, not a squeezed whole.
        var full = Batch.Uv(_atlas.Shape(shape), w, h);
        var u0 = Mathf.Lerp(full.X, full.Z, (r.X - content.X) / content.Width);
        var u1 = Mathf.Lerp(full.X, full.Z, (r.XMax - content.X) / content.Width);
        var vTop = Mathf.Lerp(full.W, full.Y, (r.YMax - content.Y) / content.Height);
        var vBottom = Mathf.Lerp(full.W, full.Y, (r.Y - content.Y) / content.Height);
        affine.Quad(r.Position, new Vector2(r.XMax, r.YMax), new Vector4(u0, vTop, u1, vBottom), color);
    }

    /// <summary>A decoded picture's region over the content rectangle, from its own texture.</summary>
    private void DrawPicture(Image image, Picture picture, in ScreenAffine affine, Raylib_cs.Color color)
    {
        var r = image.ContentRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // A texture change ends the batch; the atlas is set again by the next image.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(_pictures.Get(picture).Id);
        var region = image.PictureRegion;
        affine.Quad(r.Position, new Vector2(r.XMax, r.YMax), new Vector4(region.X, region.Y, region.XMax, region.YMax), color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(_atlas.Texture.Id);
    }

    /// <summary>A pie of the content rectangle from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/>, as a fan.</summary>
    private void DrawRadial(in ScreenAffine affine, Rect content, float startDegrees, float sweepDegrees, Rectangle cell, Raylib_cs.Color color)
    {
        var uv = Batch.Uv(cell, _atlas.Width, _atlas.Height);
        var centre = content.Center;
        var half = content.Size / 2f;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 360f * RadialSteps));
        // Quads, each a triangle with its last corner doubled: textured batch draws must stay in quad mode,
        // because switching the batch to triangles drops the bound texture.
        Rlgl.CheckRenderBatchLimit(steps * 4 * 2);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(startDegrees, half);
        for (var k = 1; k <= steps; k++)
        {
            var a = startDegrees + (sweepDegrees * k / steps);
            var next = EdgePoint(a, half);

            // Where the pie's edge turns a corner of the rectangle inside this step, pass through the corner.
            var cornerAngle = CornerBetween(startDegrees + (sweepDegrees * (k - 1) / steps), a, half);
            if (!float.IsNaN(cornerAngle))
            {
                var corner = EdgePoint(cornerAngle, half);
                FanTriangle(affine, centre, previous, corner, half, uv);
                previous = corner;
            }

            FanTriangle(affine, centre, previous, next, half, uv);
            previous = next;
        }

        Rlgl.End();
    }

    private static Vector2 EdgePoint(float degrees, Vector2 half)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    private static float CornerBetween(float a0, float a1, Vector2 half)
    {
        var lo = MathF.Min(a0, a1);
        var hi = MathF.Max(a0, a1);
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

    private static void FanTriangle(in ScreenAffine affine, Vector2 centre, Vector2 a, Vector2 b, Vector2 half, Vector4 uv)
    {
        FanVertex(affine, centre, Vector2.Zero, half, uv);
        FanVertex(affine, centre, a, half, uv);
        FanVertex(affine, centre, b, half, uv);
        FanVertex(affine, centre, b, half, uv);
    }

    private static void FanVertex(in ScreenAffine affine, Vector2 centre, Vector2 offset, Vector2 half, Vector4 uv)
    {
        var fx = (offset.X / half.X * 0.5f) + 0.5f;
        var fy = (offset.Y / half.Y * 0.5f) + 0.5f;
        Rlgl.TexCoord2f(Mathf.Lerp(uv.X, uv.Z, fx), Mathf.Lerp(uv.W, uv.Y, fy));
        var p = affine.Map(centre + offset);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawLabel(Label label, in ScreenAffine affine)
    {
        var lines = label.Lines;
        var fill = label.DrawColor;
        if (lines.Count == 0 || fill.a <= 0f)
        {
            return;
        }

        var outline = label.OutlineColor;
        outline.a *= fill.a;
        var outlineColor = ToRaylib(outline);
        var mesh = NextTextMesh();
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
                var a = Math.Max(line.Start, run.Start);
                var b = Math.Min(line.End, run.End);
                if (b <= a)
                {
                    continue;
                }

                var prefix = a > line.Start ? _font.MeasureLine(plain[line.Start..a], size) : 0f;
                var c = fillColor;
                if (run.HasColor)
                {
                    var rc = run.Color * tint;
                    rc.a *= label.GroupAlpha;
                    c = ToRaylib(rc);
                }

                _font.AppendRun(mesh, affine, plain[a..b], new Vector2(topLeft.X + prefix, topLeft.Y), size, c, outlineColor, label.OutlineWidth);
            }
        }

        Rlgl.DrawRenderBatchActive();
        mesh.Draw(_textShader.Material);
    }

    /// <summary>A vertex buffer for one label this frame; each label gets its own so earlier draws are never overwritten.</summary>
    private DynamicMesh NextTextMesh()
    {
        if (_labelMeshesUsed == _labelMeshes.Count)
        {
            _labelMeshes.Add(new DynamicMesh(1024, secondTexCoords: true));
        }

        return _labelMeshes[_labelMeshesUsed++];
    }
}
