using System.Numerics;
using System.Runtime.InteropServices;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.UI;
using Raylib_cs;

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
    // GL pixel format and type for reading a picture back.
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private readonly List<DynamicMesh> _labelMeshes = [];
    private readonly PictureTextures _pictures = new();
    private readonly CanvasPictures _canvasPictures = new();
    private readonly RenderTexture2D[] _canvasTargets = new RenderTexture2D[CanvasPictures.Slots];
    private byte[] _pictureRead = [];
    private int _labelMeshesUsed;

    /// <summary>Whether parts of the interface that stay the same are laid from pictures drawn once (on by default).</summary>
    public bool CacheCanvases { get; set; } = true;

    /// <summary>
    /// Whether the interface is drawn (on by default). Off, the frame is drawn as if no canvas were there while the
    /// canvases go on laying out and taking input: a benchmark compares frames of the very same play with and without it.
    /// </summary>
    public bool DrawInterface { get; set; } = true;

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
        if (registry != null && DrawInterface)
        {
            Record(registry.CanvasesInDrawOrder, world.Screen.Height);
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (CacheCanvases)
        {
            SortPicture();
        }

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
                LayPicture(seg, width, height);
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

    /// <summary>
    /// Reads back the part of a picture drawn in an earlier frame that its members touch, so that its opaque tiles are
    /// laid without blending and its empty ones and margins not at all: less for the rasteriser to blend every frame.
    /// </summary>
    private unsafe void SortPicture()
    {
        var slot = _canvasPictures.Unsorted(out var box);
        if (slot < 0)
        {
            return;
        }

        var target = _canvasTargets[slot];
        var bytes = box.Width * box.Height * 4;
        if (target.Id == 0 || bytes > _pictureRead.Length)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        fixed (byte* pixels = _pictureRead)
        {
            // The picture's rows run bottom up.
            ReadPixels(box.X, target.Texture.Height - box.Y - box.Height, box.Width, box.Height, GlRgba, GlUnsignedByte, pixels);
        }

        Rlgl.DisableFramebuffer();
        _canvasPictures.Sort(slot, _pictureRead.AsSpan(0, bytes));
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void ReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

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
                    // Without pictures the interface is drawn element by element from now on.
                    Debug.LogWarning("The interface's pictures are off: the renderer gave no render texture for them.");
                    CacheCanvases = false;
                    UnloadCanvasTargets();
                    return;
                }
            }

            // Room to read a whole picture back, made with them so that sorting one allocates nothing.
            _pictureRead = new byte[width * height * 4];
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        PictureBlend.Begin();
        Replay(seg);
        Rlgl.DrawRenderBatchActive();
        PictureBlend.End();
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

    /// <summary>
    /// Lays the picture of <paramref name="seg"/> over the tiles its members cover; it holds premultiplied colour.
    /// The opaque rectangles come first and unblended (the same pixels as blending them), then the others.
    /// </summary>
    private void LayPicture(in CanvasSegment seg, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(_canvasTargets[seg.Slot].Texture.Id);
        var cover = _canvasPictures.CoverOf(seg);
        var blending = true;
        for (var i = 0; i < cover.Count; i++)
        {
            var r = cover[i];
            if (r.Opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                blending = !r.Opaque;
                if (blending)
                {
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                }

                // Drawing the batch hands it back its plain texture.
                Rlgl.SetTexture(_canvasTargets[seg.Slot].Texture.Id);
            }

            float x0 = r.X;
            float y0 = r.Y;
            float x1 = r.X + r.Width;
            float y1 = r.Y + r.Height;

            // The picture's rows run bottom up.
            var uv = new Vector4(x0 / width, 1f - (y0 / height), x1 / width, 1f - (y1 / height));
            Batch.Quad2D(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), uv, Raylib_cs.Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
