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
    private readonly DynamicMesh _solidFlat = new();
    private readonly DynamicMesh _seeThrough = new();
    private readonly DynamicMesh _shells = new();
    private MeshRenderer[] _outlined = new MeshRenderer[64];
    private int _outlinedCount;
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;
    private ViewBasis _view;
    private StillParts.ViewKey _pictureView;
    private bool _cullToView;
    private Vector2 _viewHalfExtent;

    private void DrawWorld(World world, Camera camera, RenderRegistry registry)
    {
        // A view moved from the picture's for a moment, by no more than the picture's margin, is drawn from the
        // nearest place whole pixels away: then the picture, laid shifted, still serves it. The camera stands at the
        // picture's place while the picture is sorted and drawn, at that nearest place for the rest, and is put back
        // where it was at the end.
        var home = camera.Transform.LocalPosition;
        var light = ResolveLight(world, registry);
        var shift = FindViewShift(camera, world, registry, light);
        if (shift is { } s)
        {
            camera.Transform.Position = s.Rest;
        }

        try
        {
            DrawWorld(world, camera, registry, light, shift);
        }
        finally
        {
            if (shift != null)
            {
                camera.Transform.LocalPosition = home;
            }
        }
    }

    private void DrawWorld(World world, Camera camera, RenderRegistry registry, in SceneLight light, ViewShift? shift)
    {
        _view = new ViewBasis(camera);
        _cullToView = camera.Orthographic && world.Screen.Height > 0;
        if (_cullToView)
        {
            _viewHalfExtent = new Vector2(camera.OrthographicSize * world.Screen.Width / world.Screen.Height, camera.OrthographicSize);
        }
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
            _stillParts.SetViewHalfExtent(_viewHalfExtent);
            var use = _stillParts.Sort(meshes, sprites, _view, key);
            _pictureStale |= resized;
            if (use == StillParts.Use.Bypass)
            {
                CacheBypasses++;
                Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
            }
            else
            {
                if (use == StillParts.Use.Redraw || _pictureStale)
                {
                    var whole = use != StillParts.Use.Redraw || _pictureStale || !_stillParts.IsPartial;
                    DrawFieldCache(camera, light, partial: !whole);
                    _pictureStale = false;
                    if (whole)
                    {
                        _pictureView = key;
                    }
                }

                PassTimer.Mark(PassTimer.Pass.CacheDraw);
                var (right, up) = (0, 0);
                if (shift is { } s)
                {
                    (right, up) = (s.Right, s.Up);
                    camera.Transform.Position = s.Place;
                    _view = new ViewBasis(camera);
                }

                _fieldCache.Composite(ToRaylib(camera.BackgroundColor), right, up);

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

    /// <summary>
    /// A camera beside the picture's place: that place, the place whole pixels away to draw from, and those pixels
    /// right and up.
    /// </summary>
    internal readonly record struct ViewShift(Vector3 Rest, Vector3 Place, int Right, int Up);

    /// <summary>Whether still parts of the world and steady world texts are drawn once into pictures and reused (off: everything every frame).</summary>
    public bool CacheStillParts { get; set; } = true;

    /// <summary>Times the picture of the still parts was drawn (diagnostics).</summary>
    public int CacheRedraws => _stillParts.Redraws;

    /// <summary>
    /// Frames drawn wholly live, the picture of the still parts left aside because the view had moved and not yet held
    /// still (a camera shake): every renderer is drawn as in a frame without the picture (diagnostics).
    /// </summary>
    public int CacheBypasses { get; private set; }

    /// <summary>What the last frame took from the picture and drew live (diagnostics).</summary>
    public string CacheSummary => _stillParts.Summary;

    private bool UsesFieldCache(Camera? camera, RenderRegistry? registry) =>
        CacheStillParts && camera != null && registry != null && camera.Orthographic;

    /// <summary>
    /// When the camera stands beside the place the picture of the still parts was drawn from, and nothing else of the
    /// view differs: that place and the whole pixels (right, up) to the nearest place from which the picture laid
    /// shifted serves; null when the camera stands at that place, or farther than the picture's margin.
    /// </summary>
    private ViewShift? FindViewShift(Camera camera, World world, RenderRegistry registry, in SceneLight light)
    {
        if (!UsesFieldCache(camera, registry) || _pictureStale || world.Screen.Height <= 0 || _fieldCache.Height <= 0)
        {
            return null;
        }

        var m = camera.Transform.LocalToWorld;
        var p = _pictureView.Camera;
        var key = new StillParts.ViewKey(p, camera.OrthographicSize, world.Screen.Width, world.Screen.Height, light.Direction, light.Color, light.Ambient, camera.BackgroundColor);
        var pixelsPerUnit = _fieldCache.Height / (2f * camera.OrthographicSize);
        return ShiftFromPicture(m, key == _pictureView ? p : null, pixelsPerUnit, FieldCache.Margin);
    }

    /// <summary>
    /// How far, in whole pixels to the right and up, a camera placed by <paramref name="camera"/> stands from
    /// <paramref name="picture"/>, the place the picture was drawn from, with <paramref name="pixelsPerUnit"/>: null
    /// when there is no picture, the two differ in more than a move across the view, or the move is nothing or more
    /// than <paramref name="margin"/> pixels either way.
    /// </summary>
    internal static ViewShift? ShiftFromPicture(in Matrix4x4 camera, in Matrix4x4? picture, float pixelsPerUnit, int margin)
    {
        if (picture is not { } p || camera == p)
        {
            return null;
        }

        var turned = camera with { M41 = p.M41, M42 = p.M42, M43 = p.M43 };
        if (turned != p)
        {
            return null;
        }

        var d = camera.Translation - p.Translation;
        var right = Vector3.Normalize(new Vector3(p.M11, p.M12, p.M13));
        var up = Vector3.Normalize(new Vector3(p.M21, p.M22, p.M23));
        var back = Vector3.Normalize(new Vector3(p.M31, p.M32, p.M33));
        if (MathF.Abs(Vector3.Dot(d, back)) > 1e-5f)
        {
            return null;
        }

        var x = MathF.Round(Vector3.Dot(d, right) * pixelsPerUnit);
        var y = MathF.Round(Vector3.Dot(d, up) * pixelsPerUnit);
        if (MathF.Abs(x) > margin || MathF.Abs(y) > margin)
        {
            return null;
        }

        return new ViewShift(p.Translation, p.Translation + (right * (x / pixelsPerUnit)) + (up * (y / pixelsPerUnit)), (int)x, (int)y);
    }

    /// <summary>
    /// Draws the picture of the still parts; <paramref name="partial"/> redraws only the region where members left or
    /// joined, with the members that reach it (see <see cref="StillParts.IsPartial"/>).
    /// </summary>
    private void DrawFieldCache(Camera camera, in SceneLight light, bool partial)
    {
        // The picture reaches a margin beyond the window: the same pixels per unit over a larger view.
        var w = _fieldCache.Width;
        var h = _fieldCache.Height;
        const int M = FieldCache.Margin;
        var windowHalf = _viewHalfExtent;
        var unitsPerPixel = 2f * windowHalf.Y / h;
        _viewHalfExtent += new Vector2(M * unitsPerPixel);
        var grow = (h + (2f * M)) / h;
        if (partial)
        {
            // The region on the view plane, in the picture's pixels (y down), widened by two pixels for the edges'
            // antialiasing and rounding.
            var min = _stillParts.RegionCenter - _stillParts.RegionHalf;
            var max = _stillParts.RegionCenter + _stillParts.RegionHalf;
            var left = Math.Clamp((int)MathF.Floor((min.X + windowHalf.X) / (2f * windowHalf.X) * w) - 2 + M, 0, w + (2 * M));
            var right = Math.Clamp((int)MathF.Ceiling((max.X + windowHalf.X) / (2f * windowHalf.X) * w) + 2 + M, 0, w + (2 * M));
            var top = Math.Clamp((int)MathF.Floor((windowHalf.Y - max.Y) / (2f * windowHalf.Y) * h) - 2 + M, 0, h + (2 * M));
            var bottom = Math.Clamp((int)MathF.Ceiling((windowHalf.Y - min.Y) / (2f * windowHalf.Y) * h) + 2 + M, 0, h + (2 * M));
            if (right <= left || bottom <= top)
            {
                _viewHalfExtent = windowHalf;
                return;
            }

            _fieldCache.BeginDraw(ToRaylib(camera.BackgroundColor), left, top, right - left, bottom - top);
            Begin3D(camera, light, grow);
            DrawSurfaces(_stillParts.RegionMeshes, _stillParts.RegionSprites, light);
        }
        else
        {
            _fieldCache.BeginDraw(ToRaylib(camera.BackgroundColor));
            Begin3D(camera, light, grow);
            DrawSurfaces(_stillParts.CachedMeshes, _stillParts.CachedSprites, light);
        }

        End3D();
        _fieldCache.EndDraw();
        _viewHalfExtent = windowHalf;
    }

    /// <summary>Begins the 3D mode; <paramref name="grow"/> widens an orthographic view by that factor around its centre.</summary>
    private void Begin3D(Camera camera, in SceneLight light, float grow = 1f)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var view = ToRaylib(camera);
        view.FovY *= grow;
        Raylib.BeginMode3D(view);
        WideClip.Begin();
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
        WideClip.End();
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
        _solidFlat.Draw(_flat.Material);
        PassTimer.Mark(PassTimer.Pass.Opaque);

        DrawOutlines();
        PassTimer.Mark(PassTimer.Pass.Outlines);

        Rlgl.DisableDepthMask();
        if (_transparentCount > 0)
        {
            // Kept in one draw for their back-to-front order; without light in any of them, the plain shader does.
            var lit = DrawTransparentMeshes(light);
            _seeThrough.Draw(lit ? _litMaterial : _flat.Material);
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

            EmitSurface(r, shape, m, light, _solid, _solidFlat);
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

    /// <summary>
    /// Writes a surface into <paramref name="lit"/>, or into <paramref name="unlit"/> when no light applies to it; true
    /// when light applies.
    /// </summary>
    private bool EmitSurface(MeshRenderer r, ShapeMesh shape, in Matrix4x4 m, in SceneLight light, DynamicMesh lit, DynamicMesh unlit)
    {
        var main = r.ResolveMainColor(0);
        var emission = r.EffectiveEmissionColor;
        var glow = MathF.Max(emission.r, MathF.Max(emission.g, emission.b)) * emission.a;

        // Flat shapes are seen from both sides: only closed ones lose their far faces.
        var cull = r.Kind is MeshKind.Quad or MeshKind.Disc or MeshKind.Custom ? FaceCull.None : FaceCull.Back(_view);
        switch (r.ShaderOf(0))
        {
            case ShaderKind.Toon:
                Batch.ToonMesh(unlit, shape, m, ToRaylib(main + (emission * glow)), ToRaylib(r.EffectiveShadeColor + (emission * glow)), -light.Direction, SpriteAtlas.ToonThreshold, cull);
                return false;
            case ShaderKind.Lit:
                var shade = 1f - Math.Clamp(glow, 0f, 1f);
                Batch.Mesh(shade > 0f ? lit : unlit, shape, m, ToRaylib(glow > 0f ? main + (emission * glow) : main), shade, cull);
                return shade > 0f;
            default:
                Batch.Mesh(unlit, shape, m, ToRaylib(main + (emission * glow)), 0f, cull);
                return false;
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

        _shells.Draw(_flat.Material);
        Rlgl.SetCullFace(1);
    }

    /// <summary>Writes the transparent meshes back to front into their one mesh; true when light applies to any of them.</summary>
    private bool DrawTransparentMeshes(in SceneLight light)
    {
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        var lit = false;
        for (var i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i];
            lit |= EmitSurface(r, _shapes.For(r)!, r.Transform.LocalToWorld, light, _seeThrough, _seeThrough);
            _transparent[i] = null!;
        }

        return lit;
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
}
