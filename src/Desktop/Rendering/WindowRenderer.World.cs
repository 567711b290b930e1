using System.Numerics;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The 3D pass. Opaque meshes go through the lit shader in one draw; outlines are drawn as slightly larger shells
/// with front faces culled, so only the rim around the silhouette shows; then, with depth writes off, transparent
/// meshes, sprites, trails, balls (pre-lit sprites facing the camera) and particles, all from one atlas texture.
/// </summary>
internal sealed partial class WindowRenderer
{
    private readonly ShapeLibrary _shapes = new();
    private readonly FieldCache _fieldCache = new();
    private readonly StillParts _stillParts;
    private bool _pictureStale;
    private readonly DynamicMesh _solid = new();
    private readonly DynamicMesh _shells = new();
    private readonly BallSprites _ballSprites;
    private readonly BallShader _ballShader;
    private readonly DynamicMesh _ballMesh = new();
    private readonly DynamicMesh _trailMesh = new();
    private MeshRenderer[] _outlined = new MeshRenderer[64];
    private int _outlinedCount;
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;
    private Ball[] _balls = new Ball[256];
    private int _ballCount;
    private SpriteRenderer[] _sprites = new SpriteRenderer[64];
    private int[] _spriteKeys = new int[64];
    private TrailPoint[] _trailPoints = new TrailPoint[256];
    private ViewBasis _view;
    private bool _cullToView;
    private Vector2 _viewHalfExtent;

    private void DrawWorld(World world, Camera camera, RenderRegistry registry)
    {
        _view = new ViewBasis(camera);
        _cullToView = camera.Orthographic && world.Screen.Height > 0;
        if (_cullToView)
        {
            _viewHalfExtent = new Vector2(camera.OrthographicSize * world.Screen.Width / world.Screen.Height, camera.OrthographicSize);
        }
        var light = ResolveLight(world, registry);
        var ballLight = new BallLight(
            _view.ToView(light.Direction),
            (light.Ambient.X + light.Ambient.Y + light.Ambient.Z) / 3f,
            (light.Color.X + light.Color.Y + light.Color.Z) / 3f,
            SpriteAtlas.ToonThreshold);
        _atlas.MatchBallLight(ballLight);
        _ballSprites.Match(ballLight);

        DrawPendingLabels();
        PassTimer.Mark(PassTimer.Pass.Clear);
        var meshes = registry.MeshRenderers;
        var sprites = registry.SpriteRenderers;
        if (UsesFieldCache(camera, registry))
        {
            var resized = _fieldCache.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var key = new StillParts.ViewKey(camera.Transform.LocalToWorld, camera.OrthographicSize, world.Screen.Width, world.Screen.Height, light.Direction, light.Color, light.Ambient, camera.BackgroundColor);
            var use = _stillParts.Sort(meshes, sprites, _view, key);
            _pictureStale |= resized;
            if (use == StillParts.Use.Bypass)
            {
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            }
            else
            {
                if (use == StillParts.Use.Redraw || _pictureStale)
                {
                    _pictureStale = false;
                    DrawFieldCache(camera, light);
                }

                PassTimer.Mark(PassTimer.Pass.CacheDraw);
                _fieldCache.Composite(ToRaylib(camera.BackgroundColor));

                meshes = _stillParts.LiveMeshes;
                sprites = _stillParts.LiveSprites;
            }

            PassTimer.Mark(PassTimer.Pass.CacheComposite);
        }

        Begin3D(camera, light);
        DrawSurfaces(meshes, sprites, light);
        DrawTrails(registry.TrailRenderers);
        PassTimer.Mark(PassTimer.Pass.Trails);
        DrawBalls();
        PassTimer.Mark(PassTimer.Pass.Balls);
        Rlgl.SetTexture(_atlas.Texture.Id);
        DrawParticles(registry.ParticleSystems);
        Rlgl.DrawRenderBatchActive();
        PassTimer.Mark(PassTimer.Pass.Particles);
        End3D();

        DrawWorldTexts(registry.TextMeshes, camera);
        PassTimer.Mark(PassTimer.Pass.WorldText);
    }

    /// <summary>Whether still parts of the world and steady world texts are drawn once into pictures and reused (off: everything every frame).</summary>
    public bool CacheStillParts { get; set; } = true;

    /// <summary>Times the picture of the still parts was drawn (diagnostics).</summary>
    public int CacheRedraws => _stillParts.Redraws;

    /// <summary>What the last frame took from the picture and drew live (diagnostics).</summary>
    public string CacheSummary => _stillParts.Summary;

    private bool UsesFieldCache(Camera? camera, RenderRegistry? registry) =>
        CacheStillParts && camera != null && registry != null && camera.Orthographic;

    private void DrawFieldCache(Camera camera, in SceneLight light)
    {
        _fieldCache.BeginDraw(ToRaylib(camera.BackgroundColor));
        Begin3D(camera, light);
        DrawSurfaces(_stillParts.CachedMeshes, _stillParts.CachedSprites, light);
        End3D();
        _fieldCache.EndDraw();
    }

    private void Begin3D(Camera camera, in SceneLight light)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRaylib(camera));
        _lit.SetLight(light.Direction, light.Color, light.Ambient, -_view.Forward);
    }

    /// <summary>Leaves the 3D mode with the state the canvases expect (textures unbound, culling and depth writes on).</summary>
    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Opaque meshes in one draw, their outlines, then with depth writes off the transparent meshes and the sprites;
    /// spheres that can be drawn as balls are kept for <see cref="DrawBalls"/>. Leaves the atlas bound and culling off.
    /// </summary>
    private void DrawSurfaces(ReadOnlySpan<MeshRenderer> meshes, ReadOnlySpan<SpriteRenderer> sprites, in SceneLight light)
    {
        DrawOpaqueMeshes(meshes, light);
        PassTimer.Mark(PassTimer.Pass.OpaqueBuild);
        _solid.Draw(_litMaterial);
        PassTimer.Mark(PassTimer.Pass.Opaque);

        DrawOutlines();
        PassTimer.Mark(PassTimer.Pass.Outlines);

        Rlgl.DisableDepthMask();
        if (_transparentCount > 0)
        {
            DrawTransparentMeshes(light);
            _solid.Draw(_litMaterial);
        }

        PassTimer.Mark(PassTimer.Pass.Transparent);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_atlas.Texture.Id);
        DrawSprites(sprites);
        PassTimer.Mark(PassTimer.Pass.Sprites);
    }

    private void DrawOpaqueMeshes(ReadOnlySpan<MeshRenderer> meshes, in SceneLight light)
    {
        _outlinedCount = 0;
        _transparentCount = 0;
        _ballCount = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            var r = meshes[i];
            if (r.SceneObject.Hidden)
            {
                continue;
            }

            var shape = _shapes.For(r);
            if (shape == null)
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            if (IsOutsideView(m, shape.Radius, r.CastOutline ? r.EffectiveOutlineWidth : 0f))
            {
                continue;
            }

            if (r.Kind == MeshKind.Sphere && TryAddBall(r, m))
            {
                continue;
            }

            if (r.IsTransparent(0))
            {
                Add(ref _transparent, ref _transparentKeys, ref _transparentCount, r, -_view.Depth(m.Translation));
                continue;
            }

            EmitSurface(r, shape, m, light);
            if (r.CastOutline && r.EffectiveOutlineWidth > 0f)
            {
                Add(ref _outlined, ref _outlinedCount, r);
            }
        }
    }

    /// <summary>
    /// True when a shape of local radius <paramref name="radius"/> at <paramref name="m"/>, with its outline, lies wholly
    /// beside the orthographic view (beyond its left, right, top or bottom edge), so drawing it would change no pixel.
    /// </summary>
    private bool IsOutsideView(in Matrix4x4 m, float radius, float outline)
    {
        if (!_cullToView)
        {
            return false;
        }

        var scale = MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        var reach = (radius * scale * 1.01f) + (2f * outline) + 0.01f;
        var d = m.Translation - _view.Position;
        return MathF.Abs(Vector3.Dot(d, _view.Right)) - reach > _viewHalfExtent.X
            || MathF.Abs(Vector3.Dot(d, _view.Up)) - reach > _viewHalfExtent.Y;
    }

    private void EmitSurface(MeshRenderer r, ShapeMesh shape, in Matrix4x4 m, in SceneLight light)
    {
        var main = r.ResolveMainColor(0);
        var emission = r.EffectiveEmissionColor;
        var glow = MathF.Max(emission.r, MathF.Max(emission.g, emission.b)) * emission.a;

        // Flat shapes are seen from both sides: only closed ones lose their far faces.
        var cull = r.Kind is MeshKind.Quad or MeshKind.Disc or MeshKind.Custom ? FaceCull.None : FaceCull.Back(_view);
        switch (r.ShaderOf(0))
        {
            case ShaderKind.Toon:
                Batch.ToonMesh(_solid, shape, m, ToRaylib(main + (emission * glow)), ToRaylib(r.EffectiveShadeColor + (emission * glow)), -light.Direction, SpriteAtlas.ToonThreshold, cull);
                break;
            case ShaderKind.Lit:
                Batch.Mesh(_solid, shape, m, ToRaylib(glow > 0f ? main + (emission * glow) : main), 1f - Math.Clamp(glow, 0f, 1f), cull);
                break;
            default:
                Batch.Mesh(_solid, shape, m, ToRaylib(main + (emission * glow)), 0f, cull);
                break;
        }
    }

    private void DrawOutlines()
    {
        if (_outlinedCount == 0)
        {
            return;
        }

        // Front faces culled: of the enlarged copy only the far side remains, peeking out around the object.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        for (var i = 0; i < _outlinedCount; i++)
        {
            var r = _outlined[i];
            var shape = _shapes.ShellFor(r)!;
            var m = r.Transform.LocalToWorld;
            var w = r.EffectiveOutlineWidth;
            var sx = new Vector3(m.M11, m.M12, m.M13).Length();
            var sy = new Vector3(m.M21, m.M22, m.M23).Length();
            var sz = new Vector3(m.M31, m.M32, m.M33).Length();
            Matrix4x4 shell;
            if (r.Kind is MeshKind.Quad or MeshKind.Disc)
            {
                // A flat shape has no far side: mirror it so it faces away, and push it just behind.
                shell = Matrix4x4.CreateTranslation(0, 0, -0.002f) * Matrix4x4.CreateScale(1f + (2f * w / MathF.Max(sx, 1e-4f)), 1f + (2f * w / MathF.Max(sy, 1e-4f)), -1f);
            }
            else
            {
                shell = Matrix4x4.CreateScale(1f + (2f * w / MathF.Max(sx, 1e-4f)), 1f + (2f * w / MathF.Max(sy, 1e-4f)), 1f + (2f * w / MathF.Max(sz, 1e-4f)));
            }

            Batch.Mesh(_shells, shape, shell * m, ToRaylib(r.EffectiveOutlineColor), 0f, r.Kind == MeshKind.Custom ? FaceCull.None : FaceCull.Front(_view));
            _outlined[i] = null!;
        }

        _shells.Draw(_flatMaterial);
        Rlgl.SetCullFace(1);
    }

    private void DrawTransparentMeshes(in SceneLight light)
    {
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        for (var i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i];
            EmitSurface(r, _shapes.For(r)!, r.Transform.LocalToWorld, light);
            _transparent[i] = null!;
        }
    }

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
            var ring = b.OutlineWidth / MathF.Max(b.Radius, 1e-6f);
            if (b.Shader == ShaderKind.Toon || ring > BallSprites.MaxRing + (BallSprites.RingStep / 2f))
            {
                layered++;
                continue;
            }

            var uv = Batch.Uv(_ballSprites.Cell(ring, b.Shader == ShaderKind.Lit), _ballSprites.Width, _ballSprites.Height);
            var outline = new Vector3(b.Outline.R / 255f, b.Outline.G / 255f, b.Outline.B / 255f);
            var front = b.Center + (_view.TowardViewer(b.Center) * b.Radius);
            var half = b.Radius + b.OutlineWidth;
            var r = _view.Right * half;
            var u = _view.Up * half;
            _ballMesh.AddQuad(front - r + u, front - r - u, front + r - u, front + r + u, uv, b.Main, outline, Vector2.Zero);
        }

        Rlgl.DrawRenderBatchActive();
        _ballMesh.Draw(_ballShader.MaterialFor(_ballSprites.Texture));
        if (layered > 0)
        {
            // Drawing the mesh flushed the batch, which dropped the atlas texture: set it again for the quads.
            Rlgl.SetTexture(_atlas.Texture.Id);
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
                Billboard(front, b.Radius + b.OutlineWidth, disc, b.Outline);
            }

            if (b.Shader == ShaderKind.Toon)
            {
                Billboard(front, b.Radius, disc, b.Shade);
                Billboard(front, b.Radius, toon, b.Main);
            }
            else
            {
                Billboard(front, b.Radius, disc, b.Main);
            }
        }
    }

    private void Billboard(Vector3 center, float halfSize, Vector4 uv, Raylib_cs.Color color)
    {
        var r = _view.Right * halfSize;
        var u = _view.Up * halfSize;
        Batch.Quad3D(center - r + u, center - r - u, center + r - u, center + r + u, uv, color);
    }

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
                var radius = Math.Clamp(s.CornerRadius, 0f, 0.5f) * MathF.Min(s.Size.X, s.Size.Y);
                NineSlice.Draw(new LocalQuad3D(m), -half, half, radius, _atlas.Shape(SpriteShape.Circle), w, h, color);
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

            Batch.Quad3D(
                Vector3.Transform(new Vector3(-half.X, half.Y, 0), m),
                Vector3.Transform(new Vector3(-half.X, -half.Y, 0), m),
                Vector3.Transform(new Vector3(half.X, -half.Y, 0), m),
                Vector3.Transform(new Vector3(half.X, half.Y, 0), m),
                uv,
                color);
        }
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

                Billboard(Vector3.Transform(p.Position, m), p.Size * 0.5f, uv, ToRaylib(p.Color * tint));
            }
        }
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

        if (_trailMesh.Count > 0)
        {
            // The sprites still in the batch go first; drawing the mesh unbinds the atlas, so it is bound again after.
            Rlgl.DrawRenderBatchActive();
            _trailMesh.Draw(_trailMaterial);
            Rlgl.SetTexture(_atlas.Texture.Id);
        }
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

    private static SceneLight ResolveLight(World world, RenderRegistry registry)
    {
        var ambient = world.GetSystem<RenderSettings>().AmbientColor;
        var lights = registry.Lights;
        if (lights.Length > 0)
        {
            var l = lights[0];
            var c = l.Color * l.Intensity;
            return new SceneLight(l.Direction, new Vector3(c.r, c.g, c.b), new Vector3(ambient.r, ambient.g, ambient.b));
        }

        return new SceneLight(SceneLight.DefaultDirection, new Vector3(SceneLight.DefaultStrength), new Vector3(ambient.r, ambient.g, ambient.b));
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(
            position,
            position + forward,
            up,
            camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }

    private static void Add<T>(ref T[] items, ref int count, T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = item;
    }

    private static void Add<T>(ref T[] items, ref float[] keys, ref int count, T item, float key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }

        keys[count] = key;
        items[count++] = item;
    }

    private readonly record struct Ball(
        Vector3 Center,
        float Radius,
        Raylib_cs.Color Main,
        Raylib_cs.Color Shade,
        float OutlineWidth,
        Raylib_cs.Color Outline,
        ShaderKind Shader);
}
