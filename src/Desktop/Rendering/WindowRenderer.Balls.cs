/*
 * Queues balls and later draws the queue in one or two passes. TryAddBall turns a renderer and its
 * matrix into a Ball record, resolving its colours at that moment, and refuses shapes that are not
 * round. DrawBalls then sends each record to the ball mesh or leaves it for DrawLayeredBalls,
 * which walks the same queue again with the opposite test. Both read _view for the camera's axes,
 * so it has to hold the current frame's camera before they run. Neither empties the queue.
 */
using System.Numerics;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Balls: spheres seen face on are drawn as camera-facing quads, lit and flat ones with their outline through the
/// ball shader in one draw; toon balls and very thick outlines as layered discs from the atlas.
/// </summary>
internal sealed partial class WindowRenderer
{
    private readonly BallSprites _ballSprites;
    private readonly BallShader _ballShader;
    private readonly DynamicMesh _ballMesh = new();
    private Ball[] _balls = new Ball[256];
    private int _ballCount;

    /// <summary>
    /// Returns false, with nothing queued, when the x and y scales differ by more than 2% of the
    /// larger: 1 and 1.01 pass, 1 and 1.1 do not.
    /// </summary>
    private bool TryAddBall(MeshRenderer r, in Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        if (MathF.Abs(sx - sy) > 0.02f * MathF.Max(sx, sy))
        {
            return false;
        }

        if (_ballCount == _balls.Length)
        {
            Array.Resize(ref _balls, _balls.Length * 2);
        }

        var emission = r.EffectiveEmissionColor;
        // The emission is weighted by its own brightest channel, so dim glows fade quickly: red
        // 0.5 at full alpha adds 0.25 red, and black adds nothing.
        var glow = MathF.Max(emission.r, MathF.Max(emission.g, emission.b)) * emission.a;
        var shader = r.ShaderOf(0);
        _balls[_ballCount++] = new Ball(
            m.Translation,
            0.25f * (sx + sy),
            ToRaylib(r.ResolveMainColor(0) + (emission * glow)),
            ToRaylib(r.EffectiveShadeColor + (emission * glow)),
            r.CastOutline ? r.EffectiveOutlineWidth : 0f,
            ToRaylib(r.EffectiveOutlineColor),
            shader);
        return true;
    }

    private void DrawBalls()
    {
        if (_ballCount == 0)
        {
            return;
        }

        // Lit and flat balls with a usual outline: one quad each through the ball shader, in one draw.
        var layered = 0;
        for (var i = 0; i < _ballCount; i++)
        {
            ref readonly var b = ref _balls[i];
            // Outline width relative to the radius, which picks the sprite cell; the floor keeps a
            // zero radius from dividing by zero.
            var ring = b.OutlineWidth / MathF.Max(b.Radius, 1e-6f);
            // DrawLayeredBalls repeats this test negated. Change both together, or a ball is drawn
            // twice or not at all.
            if (b.Shader == ShaderKind.Toon || ring > BallSprites.MaxRing + (BallSprites.RingStep / 2f))
            {
                layered++;
                continue;
            }

            var uv = Batch.Uv(_ballSprites.Cell(ring, b.Shader == ShaderKind.Lit), _ballSprites.Width, _ballSprites.Height);
            var outline = new Vector3(b.Outline.R / 255f, b.Outline.G / 255f, b.Outline.B / 255f);
            // The quad passes through the sphere's point nearest the viewer, not its centre.
            var front = b.Center + (_view.TowardViewer(b.Center) * b.Radius);
            var half = b.Radius + b.OutlineWidth;
            var r = _view.Right * half;
            var u = _view.Up * half;
            // The normal carries the outline colour here, as 0 to 1 channels, not a direction.
            _ballMesh.AddQuad(front - r + u, front - r - u, front + r - u, front + r + u, uv, b.Main, outline, Vector2.Zero);
        }

        // Flushes what is already queued in the batch, so that it is drawn before the balls.
        Rlgl.DrawRenderBatchActive();
        _ballMesh.Draw(_ballShader.MaterialFor(_ballSprites.Texture));
        if (layered > 0)
        {
            DrawLayeredBalls();
        }
    }

    /// <summary>Toon balls and balls with very thick outlines: an outline disc, the shade disc, the lit band.</summary>
    private void DrawLayeredBalls()
    {
        var w = _atlas.Width;
        var h = _atlas.Height;
        var disc = Batch.Uv(_atlas.Shape(SpriteShape.Circle), w, h);
        var toon = Batch.Uv(_atlas.BallToon, w, h);
        for (var i = 0; i < _ballCount; i++)
        {
            ref readonly var b = ref _balls[i];
            var ring = b.OutlineWidth / MathF.Max(b.Radius, 1e-6f);
            if (b.Shader != ShaderKind.Toon && ring <= BallSprites.MaxRing + (BallSprites.RingStep / 2f))
            {
                continue;
            }

            var front = b.Center + (_view.TowardViewer(b.Center) * b.Radius);
            if (b.OutlineWidth > 0f)
            {
                Billboard(_billboards, front, b.Radius + b.OutlineWidth, disc, b.Outline);
            }

            if (b.Shader == ShaderKind.Toon)
            {
                // The discs share one plane and are added back to front: outline, shade, then lit
                // band.
                Billboard(_billboards, front, b.Radius, disc, b.Shade);
                Billboard(_billboards, front, b.Radius, toon, b.Main);
            }
            else
            {
                Billboard(_billboards, front, b.Radius, disc, b.Main);
            }
        }

        DrawWithAtlas(_billboards);
    }

    /// <summary>Writes a square of half size <paramref name="halfSize"/> facing the camera round <paramref name="center"/>.</summary>
    private void Billboard(DynamicMesh target, Vector3 center, float halfSize, Vector4 uv, Raylib_cs.Color color)
    {
        var r = _view.Right * halfSize;
        var u = _view.Up * halfSize;
        target.AddQuad(center - r + u, center - r - u, center + r - u, center + r + u, uv, color, Vector3.UnitZ, Vector2.Zero);
    }

    /// <summary>
    /// OutlineWidth is in the same units as Radius and lies outside it: radius 0.5 with outline
    /// 0.05 makes a quad of half size 0.55. Shade is read for toon balls only.
    /// </summary>
    private readonly record struct Ball(
        Vector3 Center,
        float Radius,
        Raylib_cs.Color Main,
        Raylib_cs.Color Shade,
        float OutlineWidth,
        Raylib_cs.Color Outline,
        ShaderKind Shader);
}
