using System.Numerics;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// What is drawn over the surfaces with depth writes off: sprites in sorting order in one vertex buffer (a sprite that
/// has not changed keeps its vertices from the frame before), particles as billboards in another, and every trail's
/// strip of quads in a third, each drawn with the atlas in one call.
/// </summary>
internal sealed partial class WindowRenderer
{
    private readonly DynamicMesh _trailMesh = new();
    private readonly DynamicMesh _spriteMesh = new();

    // Squares facing the camera: the layered balls' discs, then the particles, each drawn with the atlas in one call.
    private readonly DynamicMesh _billboards = new();
    private SpriteRenderer[] _sprites = new SpriteRenderer[64];
    private int[] _spriteKeys = new int[64];
    private TrailPoint[] _trailPoints = new TrailPoint[256];

    private void DrawSprites(ReadOnlySpan<SpriteRenderer> sprites)
    {
        var count = 0;
        for (var i = 0; i < sprites.Length; i++)
        {
            if (!sprites[i].SceneObject.Hidden)
            {
                if (count == _sprites.Length)
                {
                    Array.Resize(ref _sprites, count * 2);
                    Array.Resize(ref _spriteKeys, count * 2);
                }

                _sprites[count] = sprites[i];
                _spriteKeys[count] = sprites[i].SortingOrder;
                count++;
            }
        }

        Array.Sort(_spriteKeys, _sprites, 0, count);
        var w = _atlas.Width;
        var h = _atlas.Height;
        for (var i = 0; i < count; i++)
        {
            var s = _sprites[i];
            _sprites[i] = null!;
            var m = s.Transform.LocalToWorld;
            var color = ToRaylib(s.EffectiveColor);
            var half = s.Size * 0.5f;
            if (s.Shape == SpriteShape.RoundedRect)
            {
                var circle = _atlas.Shape(SpriteShape.Circle);
                var radius = Math.Clamp(s.CornerRadius, 0f, 0.5f) * MathF.Min(s.Size.X, s.Size.Y);
                if (!_spriteMesh.KeepPiece(new SpritePiece(m, s.Size, radius, color, Batch.Uv(circle, w, h))))
                {
                    NineSlice.Draw(new LocalQuad3D(m, _spriteMesh), -half, half, radius, circle, w, h, color);
                    _spriteMesh.EndPiece(NineSlice.MostVertices);
                }

                continue;
            }

            var uv = Batch.Uv(_atlas.Shape(s.Shape), w, h);
            if (s.FlipX)
            {
                (uv.X, uv.Z) = (uv.Z, uv.X);
            }

            if (s.FlipY)
            {
                (uv.Y, uv.W) = (uv.W, uv.Y);
            }

            // A plain sprite is told from a rounded one by its radius.
            if (!_spriteMesh.KeepPiece(new SpritePiece(m, s.Size, -1f, color, uv)))
            {
                new LocalQuad3D(m, _spriteMesh).Quad(-half, half, uv, color);
                _spriteMesh.EndPiece(6);
            }
        }

        DrawWithAtlas(_spriteMesh);
    }

    private void DrawParticles(ReadOnlySpan<ParticleSystem> systems)
    {
        var w = _atlas.Width;
        var h = _atlas.Height;
        for (var s = 0; s < systems.Length; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (particles.Length == 0 || ps.SceneObject.Hidden)
            {
                continue;
            }

            var m = ps.SimulationToWorld;
            var tint = ps.ResolveMainColor(0);
            var uv = Batch.Uv(_atlas.Shape(ps.RenderShape), w, h);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f)
                {
                    continue;
                }

                Billboard(_billboards, Vector3.Transform(p.Position, m), p.Size * 0.5f, uv, ToRaylib(p.Color * tint));
            }
        }

        DrawWithAtlas(_billboards);
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> with the atlas after whatever is still in the batch, and binds the atlas again
    /// for the batch (drawing a mesh unbinds it).
    /// </summary>
    private void DrawWithAtlas(DynamicMesh mesh)
    {
        if (mesh.Count == 0)
        {
            mesh.Clear();
            return;
        }

        Rlgl.DrawRenderBatchActive();

        // The atlas is uploaded anew when the balls' light changes: the material follows it to the current texture.
        unsafe
        {
            _texturedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas.Texture;
        }

        mesh.Draw(_texturedMaterial);
        Rlgl.SetTexture(_atlas.Texture.Id);
    }

    /// <summary>Every trail's strip of quads into one vertex buffer, drawn with one call after the sprites.</summary>
    private void DrawTrails(ReadOnlySpan<TrailRenderer> trails)
    {
        var white = new Vector2(_atlas.WhitePixel.X / _atlas.Width, _atlas.WhitePixel.Y / _atlas.Height);
        var normal = Vector3.UnitZ;
        for (var t = 0; t < trails.Length; t++)
        {
            var trail = trails[t];
            var n = trail.PointCount;
            if (n < 2 || trail.SceneObject.Hidden)
            {
                continue;
            }

            if (_trailPoints.Length < n)
            {
                _trailPoints = new TrailPoint[Math.Max(n, _trailPoints.Length * 2)];
            }

            n = trail.CopyPoints(_trailPoints);
            var tint = trail.ResolveMainColor(0);
            _trailMesh.Reserve((n - 1) * 6);
            var prevSide = TrailSide(trail, 0, n);
            var ca = ToRaylib(trail.ColorAt(_trailPoints[0].Age) * tint);
            for (var i = 0; i + 1 < n; i++)
            {
                var nextSide = TrailSide(trail, i + 1, n);
                var a = _trailPoints[i].Position;
                var b = _trailPoints[i + 1].Position;
                var cb = ToRaylib(trail.ColorAt(_trailPoints[i + 1].Age) * tint);
                _trailMesh.Add(a + prevSide, normal, ca, white, Vector2.Zero);
                _trailMesh.Add(a - prevSide, normal, ca, white, Vector2.Zero);
                _trailMesh.Add(b - nextSide, normal, cb, white, Vector2.Zero);
                _trailMesh.Add(a + prevSide, normal, ca, white, Vector2.Zero);
                _trailMesh.Add(b - nextSide, normal, cb, white, Vector2.Zero);
                _trailMesh.Add(b + nextSide, normal, cb, white, Vector2.Zero);
                prevSide = nextSide;
                ca = cb;
            }
        }

        DrawWithAtlas(_trailMesh);
    }

    private Vector3 TrailSide(TrailRenderer trail, int i, int n)
    {
        var p = _trailPoints[i].Position;
        var before = _trailPoints[Math.Max(0, i - 1)].Position;
        var after = _trailPoints[Math.Min(n - 1, i + 1)].Position;
        var tangent = after - before;
        var side = Vector3.Cross(tangent, _view.TowardViewer(p));
        var len = side.Length();
        return len > 1e-6f ? side * (trail.WidthAt(_trailPoints[i].Age) * 0.5f / len) : Vector3.Zero;
    }
}
