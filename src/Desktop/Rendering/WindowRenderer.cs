using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.UI;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Draws a world into the window each frame: the 3D scene through the main camera, then the canvases in
/// sorting order. Resources are loaded once; the frame path allocates nothing once its lists have grown.
/// </summary>
internal sealed partial class WindowRenderer : IDisposable
{
    private readonly FontAtlas _font;
    private readonly FontTextMeasurer _measurer;
    private readonly LitShader _lit;
    private readonly SpriteAtlas _atlas;
    private readonly Material _litMaterial;
    private readonly FlatShader _flat;
    private readonly Material _texturedMaterial;
    private readonly TextShader _textShader;

    /// <summary>Uploads what <paramref name="assets"/> prepared and compiles the shaders (on the window's thread).</summary>
    public WindowRenderer(RenderAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _stillParts = new StillParts(_shapes);
        _lit = new LitShader();
        _ballShader = new BallShader();
        _font = new FontAtlas(assets.Font.GetAwaiter().GetResult());
        _measurer = new FontTextMeasurer(_font);
        _atlas = assets.Sprites.GetAwaiter().GetResult();
        _atlas.Upload();
        _ballSprites = assets.Balls.GetAwaiter().GetResult();
        _ballSprites.Upload();
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _flat = new FlatShader();
        _texturedMaterial = DynamicMesh.TexturedMaterial(_atlas.Texture);
        _textShader = new TextShader(_font.Texture);
    }

    /// <summary>The face every label and world text is drawn with.</summary>
    public FontAtlas Font => _font;

    /// <summary>Gives a new world the window's text measure, so labels lay out with the font they are drawn in.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetSystem<CanvasRegistry>().TextMeasurer = _measurer;
    }

    /// <summary>Bytes the interface pass allocated on the last <see cref="Render"/>; the frame path should keep it at 0.</summary>
    public long CanvasAllocatedBytes { get; private set; }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        PassTimer.Begin();
        var beforeCanvases = GC.GetAllocatedBytesForCurrentThread();
        PrepareCanvases(world);
        var canvasBytes = GC.GetAllocatedBytesForCurrentThread() - beforeCanvases;
        PassTimer.Mark(PassTimer.Pass.Canvases);
        var camera = Camera.Main;
        var registry = world.FindSystem<RenderRegistry>();

        // With the still parts cached, laying their picture under the frame clears the screen first.
        if (!UsesFieldCache(camera, registry))
        {
            Raylib.ClearBackground(camera != null ? ToRaylib(camera.BackgroundColor) : Raylib_cs.Color.Black);
        }

        if (camera != null && registry != null)
        {
            DrawWorld(world, camera, registry);
        }

        beforeCanvases = GC.GetAllocatedBytesForCurrentThread();
        DrawCanvases();
        CanvasAllocatedBytes = canvasBytes + GC.GetAllocatedBytesForCurrentThread() - beforeCanvases;
        PassTimer.Mark(PassTimer.Pass.Canvases);
        PassTimer.End();
    }

    internal static Raylib_cs.Color ToRaylib(Platform.Color c) => new(
        (byte)((Math.Clamp(c.r, 0f, 1f) * 255f) + 0.5f),
        (byte)((Math.Clamp(c.g, 0f, 1f) * 255f) + 0.5f),
        (byte)((Math.Clamp(c.b, 0f, 1f) * 255f) + 0.5f),
        (byte)((Math.Clamp(c.a, 0f, 1f) * 255f) + 0.5f));

    /// <summary>A file under the content folder shipped beside the executable.</summary>
    internal static string ContentPath(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    public void Dispose()
    {
        _fieldCache.Dispose();
        _pictures.Dispose();
        UnloadCanvasTargets();

        _textShader.Dispose();
        _worldText.Dispose();
        _laidLabels.Dispose();
        _labelInk.Dispose();
        _labels.Dispose();
        foreach (var m in _labelMeshes)
        {
            m.Dispose();
        }

        _ballShader.Dispose();
        _ballMesh.Dispose();
        _trailMesh.Dispose();
        _spriteMesh.Dispose();
        _billboards.Dispose();
        _ballSprites.Dispose();
        _solid.Dispose();
        _solidFlat.Dispose();
        _seeThrough.Dispose();
        _flat.Dispose();
        _shells.Dispose();
        _atlas.Dispose();
        _lit.Dispose();
        _font.Dispose();
    }
}
