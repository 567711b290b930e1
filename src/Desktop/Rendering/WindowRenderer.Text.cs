using System.Numerics;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// World texts: each anchor is projected to the screen after the 3D pass and the lines are drawn there in pixels,
/// facing the camera, sized by how many pixels a world unit covers at that depth. Each text keeps its anchor's depth
/// and is tested against the 3D pass's depth buffer, so a number is hidden by what stands in front of it (a ball's
/// level behind a cube) instead of drawing through it. One-line texts that keep their look are laid from
/// <see cref="LabelCache"/> pictures, one quad each, in the same order as the others.
/// </summary>
internal sealed partial class WindowRenderer
{
    /// <summary>Screen pixels as local units with y up, for text placed in pixels.</summary>
    private static readonly ScreenAffine Pixels = new(Vector2.Zero, Vector2.UnitX, -Vector2.UnitY);

    private readonly DynamicMesh _worldText = new(4096, secondTexCoords: true);

    // Texts laid from the label atlas, one quad each, drawn in runs between the glyphs written one by one.
    private readonly DynamicMesh _laidLabels = new(1024);
    private readonly DynamicMesh _labelInk = new(1024, secondTexCoords: true);
    private readonly LabelCache _labels = new();
    private Action<LabelCache.Key, Vector2>? _inkLabel;
    private TextMesh[] _texts = new TextMesh[64];
    private int[] _textKeys = new int[64];

    private void DrawWorldTexts(ReadOnlySpan<TextMesh> texts, Camera camera)
    {
        var count = 0;
        for (var i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (t.TextChars.Length == 0 || t.SceneObject.Hidden || t.Color.a <= 0f)
            {
                continue;
            }

            if (count == _texts.Length)
            {
                Array.Resize(ref _texts, count * 2);
                Array.Resize(ref _textKeys, count * 2);
            }

            _texts[count] = t;
            _textKeys[count] = t.SortingOrder;
            count++;
        }

        if (count == 0)
        {
            return;
        }

        Array.Sort(_textKeys, _texts, 0, count);
        var screenHeight = (float)Raylib.GetScreenHeight();
        var projector = new ScreenProjector(camera, Raylib.GetScreenWidth(), screenHeight);
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        var laying = false;
        for (var i = 0; i < count; i++)
        {
            var t = _texts[i];
            _texts[i] = null!;
            var anchor = t.Transform.Position;
            var depth = _view.Depth(anchor);
            if (depth <= 0f)
            {
                continue;
            }

            var pixelsPerUnit = camera.Orthographic
                ? screenHeight / (2f * camera.OrthographicSize)
                : screenHeight / (2f * depth * tanHalf);
            var scale = t.Transform.LossyScale.Y;
            var size = t.FontSize * MathF.Abs(scale) * pixelsPerUnit;
            if (size < 1f)
            {
                continue;
            }

            var at = projector.Project(anchor);
            var outline = t.OutlineWidth * MathF.Abs(scale) * pixelsPerUnit;
            var outlineColor = ToRaylib(t.OutlineColor.WithAlpha(t.OutlineColor.a * t.Color.a));
            var color = ToRaylib(t.Color);
            var z = ScreenPassDepth(camera, depth);
            if (TryLayLabel(t, at, z, size, color, outlineColor, outline))
            {
                if (!laying)
                {
                    // Glyphs written so far go first, so the texts keep their order.
                    _worldText.Draw(_textShader.Material);
                    Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                    laying = true;
                }

                continue;
            }

            if (laying)
            {
                DrawLaidLabels();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                laying = false;
            }

            WriteTextBlock(t, at, z, size, color, outlineColor, outline);
        }

        if (laying)
        {
            DrawLaidLabels();
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        _worldText.Draw(_textShader.Material);
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws into the label atlas the texts that asked to join it in the frames before; call before the frame draws anything.</summary>
    private void DrawPendingLabels()
    {
        _labels.BeginFrame();
        Rlgl.DisableDepthTest();
        _labels.DrawPending(_inkLabel ??= InkLabel, _labelInk, _textShader.Material);
    }

    private void InkLabel(LabelCache.Key key, Vector2 origin) =>
        _font.AppendRun(_labelInk, Pixels, key.Text, new Vector2(origin.X, -origin.Y), key.Size, Unpack(key.Fill), Unpack(key.Outline), key.OutlineWidth, -0.5f);

    /// <summary>
    /// Lays a one-line text from its picture in the label atlas, as the batch's next quad (pre-multiplied, at depth
    /// <paramref name="z"/>); false when it has no picture yet and must be written glyph by glyph.
    /// </summary>
    private bool TryLayLabel(TextMesh t, Vector2 anchor, float z, float size, Raylib_cs.Color color, Raylib_cs.Color outlineColor, float outline)
    {
        var text = t.Text;
        if (!CacheStillParts || text.Contains('\n'))
        {
            return false;
        }

        var key = new LabelCache.Key(text, size, Pack(color), Pack(outlineColor), outline);
        switch (_labels.Find(key, out var slot))
        {
            case LabelCache.Lookup.Wanted:
                _labels.Queue(key, _font.Extent(text, size, outlineColor.A, outline));
                return false;
            case LabelCache.Lookup.Missing:
                return false;
        }

        var start = RunStart(t, anchor, size, _font.MeasureLine(text, size));
        var tl = new Vector3(start + slot.Offset, z);
        var br = tl + new Vector3(slot.Size, 0f);
        _laidLabels.AddQuad(tl, new Vector3(tl.X, br.Y, z), br, new Vector3(br.X, tl.Y, z), slot.Uv, Raylib_cs.Color.White, Vector3.UnitZ, Vector2.Zero);
        return true;
    }

    /// <summary>Draws the labels laid since the last run, with the label atlas (pre-multiplied).</summary>
    private void DrawLaidLabels()
    {
        unsafe
        {
            _texturedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _labels.Texture;
        }

        _laidLabels.Draw(_texturedMaterial);
    }

    /// <summary>The whole pixel a one-line text's run starts on: where <see cref="FontAtlas.AppendRun"/> snaps it.</summary>
    private static Vector2 RunStart(TextMesh t, Vector2 anchor, float size, float width)
    {
        var top = t.VerticalAlignment switch
        {
            VerticalAlignment.Top => anchor.Y,
            VerticalAlignment.Bottom => anchor.Y - size,
            _ => anchor.Y - (size / 2f),
        };
        var x = t.Alignment switch
        {
            HorizontalAlignment.Left => anchor.X,
            HorizontalAlignment.Right => anchor.X - width,
            _ => anchor.X - (width / 2f),
        };
        var p = Pixels.Map(new Vector2(x, -top));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    private static uint Pack(Raylib_cs.Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private static Raylib_cs.Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    /// <summary>
    /// The z, in the screen pass's projection (an orthographic box from 0 to -1), that writes the same depth-buffer
    /// value as a point <paramref name="depth"/> in front of <paramref name="camera"/> did in the 3D pass.
    /// </summary>
    internal static float ScreenPassDepth(Camera camera, float depth)
    {
        var n = camera.NearClip;
        var f = camera.FarClip;
        var ndc = camera.Orthographic
            ? ((2f * depth) - (f + n)) / (f - n)
            : ((f + n) / (f - n)) - (2f * f * n / ((f - n) * depth));
        return -(ndc + 1f) / 2f;
    }

    private void WriteTextBlock(TextMesh t, Vector2 anchor, float z, float size, Raylib_cs.Color color, Raylib_cs.Color outlineColor, float outline)
    {
        var text = t.TextChars;
        var lineStep = size * t.LineSpacing;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lines++;
            }
        }

        var block = size + ((lines - 1) * lineStep);
        var top = t.VerticalAlignment switch
        {
            VerticalAlignment.Top => anchor.Y,
            VerticalAlignment.Bottom => anchor.Y - block,
            _ => anchor.Y - (block / 2f),
        };
        var start = 0;
        var line = 0;
        while (start <= text.Length)
        {
            var end = text[start..].IndexOf('\n');
            var segment = end < 0 ? text[start..] : text.Slice(start, end);
            var width = _font.MeasureLine(segment, size);
            var x = t.Alignment switch
            {
                HorizontalAlignment.Left => anchor.X,
                HorizontalAlignment.Right => anchor.X - width,
                _ => anchor.X - (width / 2f),
            };
            _font.AppendRun(_worldText, Pixels, segment, new Vector2(x, -(top + (line * lineStep))), size, color, outlineColor, outline, z);
            if (end < 0)
            {
                break;
            }

            start += end + 1;
            line++;
        }
    }
}
