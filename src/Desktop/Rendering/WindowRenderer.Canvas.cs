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
/// text from the font atlas. The frame is recorded first and drawn after: parts of it that stayed the same for a
/// while are drawn once into pictures and laid over the screen from then on (<see cref="CanvasPictures"/>), with
/// premultiplied alpha so the blend matches drawing them one by one.
/// </summary>
internal sealed partial class WindowRenderer
{
    private const int RadialSteps = 72;

    // Blend factors and equation (GL enums) for drawing into a picture: colour as on the screen, coverage added up,
    // which leaves the picture premultiplied.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly List<DynamicMesh> _labelMeshes = [];
    private readonly PictureTextures _pictures = new();
    private readonly CanvasPictures _canvasPictures = new();
    private readonly RenderTexture2D[] _canvasTargets = new RenderTexture2D[CanvasPictures.Slots];
    private int _labelMeshesUsed;

    /// <summary>Whether parts of the interface that stay the same are laid from pictures drawn once (on by default).</summary>
    public bool CacheCanvases { get; set; } = true;

    /// <summary>Times a picture of part of the interface was drawn (again).</summary>
    public int CanvasRedraws => _canvasPictures.Redraws;

    /// <summary>The last frame's interface: elements drawn from pictures and drawn live.</summary>
    public string CanvasSummary
    {
        get
        {
            var cached = 0;
            var live = 0;
            foreach (var seg in _canvasPictures.Segments)
            {
                if (seg.Slot >= 0)
                {
                    cached += seg.Count;
                }
                else
                {
                    live += seg.Count;
                }
            }

            return $"{cached} elements from pictures, {live} live";
        }
    }

    /// <summary>
    /// Records the interface as it stands and draws the pictures that need drawing, before the world is drawn: the
    /// pictures are other targets, and switching to them halfway through the screen's frame would make the software
    /// renderer hand over the screen's queued work first.
    /// </summary>
    private void PrepareCanvases(World world)
    {
        var registry = world.FindSystem<CanvasRegistry>();
        _labelMeshesUsed = 0;
        _canvasPictures.BeginFrame();
        if (registry != null)
        {
            Record(registry.CanvasesInDrawOrder, world.Screen.Height);
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        _canvasPictures.Plan(width, height, CacheCanvases);
        var segments = _canvasPictures.Segments;
        var any = false;
        for (var s = 0; s < segments.Count; s++)
        {
            if (!segments[s].Redraw)
            {
                continue;
            }

            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthTest();
            }

            DrawPictureOf(segments[s], width, height);
        }

        if (any)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Lays the pictures and draws the live elements over the world, in the interface's order.</summary>
    private void DrawCanvases()
    {
        var segments = _canvasPictures.Segments;
        if (segments.Count == 0)
        {
            _pictures.EndFrame();
            return;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (var s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            if (seg.Slot >= 0 && _canvasTargets[seg.Slot].Id != 0)
            {
                LayPicture(seg.Slot, width, height);
            }
            else
            {
                Replay(seg);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _pictures.EndFrame();
    }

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

                var affine = AffineOf(g.Transform.LocalToWorld, camera, screenHeight);
                switch (g)
                {
                    case Image image:
                        RecordImage(recording, image, affine);
                        break;
                    case Label label:
                        recording.Begin(label, text: true, 0);
                        RecordLabel(recording, label, affine);
                        recording.End();
                        break;
                }
            }
        }
    }

    /// <summary>Draws the elements of <paramref name="seg"/> into its picture, cleared first.</summary>
    private void DrawPictureOf(CanvasSegment seg, int width, int height)
    {
        ref var target = ref _canvasTargets[seg.Slot];
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            // All pictures are made at once, so that making them costs one frame, not one for each picture first used.
            for (var i = 0; i < _canvasTargets.Length; i++)
            {
                ref var t = ref _canvasTargets[i];
                if (t.Id != 0)
                {
                    Raylib.UnloadRenderTexture(t);
                }

                t = LoadColorTarget(width, height);
                if (t.Id == 0)
                {
                    // Drawn element by element from now on, as before pictures existed.
                    Debug.LogWarning("The interface's pictures are off: the renderer gave no render texture for them.");
                    CacheCanvases = false;
                    UnloadCanvasTargets();
                    return;
                }
            }
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Replay(seg);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
    }

    private void UnloadCanvasTargets()
    {
        for (var i = 0; i < _canvasTargets.Length; i++)
        {
            if (_canvasTargets[i].Id != 0)
            {
                Raylib.UnloadRenderTexture(_canvasTargets[i]);
            }

            _canvasTargets[i] = default;
        }
    }

    /// <summary>A render texture with a colour buffer only: the interface tests no depth, and a depth buffer would double its memory.</summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(texture.Id);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return new RenderTexture2D { Id = fbo, Texture = texture };
    }

    /// <summary>Lays picture <paramref name="slot"/> over the tiles it covers; it holds premultiplied colour.</summary>
    private void LayPicture(int slot, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(_canvasTargets[slot].Texture.Id);
        var cover = _canvasPictures.CoverOf(slot);
        for (var i = 0; i < cover.Count; i++)
        {
            var r = cover[i];
            float x0 = r.X;
            float y0 = r.Y;
            float x1 = r.X + r.Width;
            float y1 = r.Y + r.Height;

            // The picture's rows run bottom up.
            var uv = new Vector4(x0 / width, 1f - (y0 / height), x1 / width, 1f - (y1 / height));
            Batch.Quad2D(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), uv, Raylib_cs.Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Draws the recorded elements of <paramref name="seg"/>: textured quads through the batch, labels each through a text mesh.</summary>
    private void Replay(CanvasSegment seg)
    {
        var recording = _canvasPictures.Recording;
        var elements = recording.Elements;
        for (var i = seg.First; i < seg.First + seg.Count; i++)
        {
            ref readonly var e = ref elements[i];
            var quads = recording.QuadsOf(e);
            if (e.Text)
            {
                var mesh = NextTextMesh();
                mesh.Reserve(quads.Length * 6);
                foreach (ref readonly var q in quads)
                {
                    mesh.Add(To3(q.Tl), q.OutlineColor, q.Color, q.UvTl, q.Outline);
                    mesh.Add(To3(q.Bl), q.OutlineColor, q.Color, q.UvBl, q.Outline);
                    mesh.Add(To3(q.Br), q.OutlineColor, q.Color, q.UvBr, q.Outline);
                    mesh.Add(To3(q.Tl), q.OutlineColor, q.Color, q.UvTl, q.Outline);
                    mesh.Add(To3(q.Br), q.OutlineColor, q.Color, q.UvBr, q.Outline);
                    mesh.Add(To3(q.Tr), q.OutlineColor, q.Color, q.UvTr, q.Outline);
                }

                Rlgl.DrawRenderBatchActive();
                mesh.Draw(_textShader.Material);
                continue;
            }

            Rlgl.SetTexture(e.Texture);
            foreach (ref readonly var q in quads)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.TexCoord2f(q.UvTl.X, q.UvTl.Y);
                Rlgl.Vertex2f(q.Tl.X, q.Tl.Y);
                Rlgl.TexCoord2f(q.UvBl.X, q.UvBl.Y);
                Rlgl.Vertex2f(q.Bl.X, q.Bl.Y);
                Rlgl.TexCoord2f(q.UvBr.X, q.UvBr.Y);
                Rlgl.Vertex2f(q.Br.X, q.Br.Y);
                Rlgl.TexCoord2f(q.UvTr.X, q.UvTr.Y);
                Rlgl.Vertex2f(q.Tr.X, q.Tr.Y);
                Rlgl.End();
            }
        }
    }

    private static Vector3 To3(Vector2 p) => new(p.X, p.Y, 0f);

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

    private void RecordImage(CanvasRecording recording, Image image, in ScreenAffine affine)
    {
        var color = ToRaylib(image.DrawColor);
        if (color.A == 0)
        {
            return;
        }

        if (image.Picture is { } picture)
        {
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
            NineSlice.Draw(new RecordingSink(affine, recording), r.Position, new Vector2(r.XMax, r.YMax), image.CornerRadius, _atlas.Shape(Shape.Circle), w, h, color);
            return;
        }

        // A partial fill shows the matching part of the picture, not a squeezed whole.
        var full = Batch.Uv(_atlas.Shape(shape), w, h);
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
        new RecordingSink(affine, recording).Quad(r.Position, new Vector2(r.XMax, r.YMax), new Vector4(region.X, region.Y, region.XMax, region.YMax), color);
    }

    /// <summary>A pie of the content rectangle from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/>, as a fan.</summary>
    private void RecordRadial(CanvasRecording recording, in ScreenAffine affine, Rect content, float startDegrees, float sweepDegrees, Rectangle cell, Raylib_cs.Color color)
    {
        var uv = Batch.Uv(cell, _atlas.Width, _atlas.Height);
        var centre = content.Center;
        var half = content.Size / 2f;
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 360f * RadialSteps));
        // Quads, each a triangle with its last corner doubled: textured batch draws must stay in quad mode,
        // because switching the batch to triangles drops the bound texture.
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
                FanTriangle(recording, affine, centre, previous, corner, half, uv, color);
                previous = corner;
            }

            FanTriangle(recording, affine, centre, previous, next, half, uv, color);
            previous = next;
        }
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

    private static void FanTriangle(CanvasRecording recording, in ScreenAffine affine, Vector2 centre, Vector2 a, Vector2 b, Vector2 half, Vector4 uv, Raylib_cs.Color color)
    {
        var pc = FanVertex(affine, centre, Vector2.Zero, half, uv, out var uc);
        var pa = FanVertex(affine, centre, a, half, uv, out var ua);
        var pb = FanVertex(affine, centre, b, half, uv, out var ub);
        recording.Add(pc, pa, pb, pb, uc, ua, ub, ub, color);
    }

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
        if (lines.Count == 0 || fill.a <= 0f)
        {
            return;
        }

        var outline = label.OutlineColor;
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

                _font.AppendRun(recording, affine, plain[a..b], new Vector2(topLeft.X + prefix, topLeft.Y), size, c, outlineColor, label.OutlineWidth);
            }
        }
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
