using System.Numerics;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// World texts: each anchor is projected to the screen after the 3D pass and the lines are drawn there in pixels,
/// facing the camera, sized by how many pixels a world unit covers at that depth. Each text keeps its anchor's depth
/// and is tested against the 3D pass's depth buffer, so a number is hidden by what stands in front of it (a ball's
/// level behind a cube) instead of drawing through it.
/// </summary>
internal sealed partial class WindowRenderer
{
    /// <summary>Screen pixels as local units with y up, for text placed in pixels.</summary>
    private static readonly ScreenAffine Pixels = new(Vector2.Zero, Vector2.UnitX, -Vector2.UnitY);

    private readonly DynamicMesh _worldText = new(4096, secondTexCoords: true);
    private TextMesh[] _texts = new TextMesh[64];
    private int[] _textKeys = new int[64];

    private void DrawWorldTexts(ReadOnlySpan<TextMesh> texts, Camera camera)
    {
        var count = 0;
        for (var i = 0; i < texts.Length; i++)
        {
            var t = texts[i];
            if (t.Text.Length == 0 || t.SceneObject.Hidden || t.Color.a <= 0f)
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
            WriteTextBlock(t, at, ScreenPassDepth(camera, depth), size, ToRaylib(t.Color), outlineColor, outline);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        _worldText.Draw(_textShader.Material);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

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
        var text = t.Text.AsSpan();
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
