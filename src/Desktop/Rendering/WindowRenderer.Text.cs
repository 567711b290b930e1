using System.Numerics;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// World texts: each anchor is projected to the screen after the 3D pass and the lines are drawn there in pixels,
/// facing the camera, sized by how many pixels a world unit covers at that depth.
/// </summary>
internal sealed partial class WindowRenderer
{
    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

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
        var rc = ToRaylib(camera);
        var screenHeight = (float)Raylib.GetScreenHeight();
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

            var at = Raylib.GetWorldToScreen(anchor, rc);
            var outline = t.OutlineWidth * MathF.Abs(scale) * pixelsPerUnit;
            if (outline > 0f && t.OutlineColor.a > 0f)
            {
                var oc = ToRaylib(t.OutlineColor.WithAlpha(t.OutlineColor.a * t.Color.a));
                for (var o = 0; o < OutlineOffsets.Length; o++)
                {
                    DrawTextBlock(t, at + (OutlineOffsets[o] * outline), size, oc);
                }
            }

            DrawTextBlock(t, at, size, ToRaylib(t.Color));
        }
    }

    private void DrawTextBlock(TextMesh t, Vector2 anchor, float size, Raylib_cs.Color color)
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
            _font.DrawLine(segment, new Vector2(x, top + (line * lineStep)), size, color);
            if (end < 0)
            {
                break;
            }

            start += end + 1;
            line++;
        }
    }
}
