namespace Mergefall.Desktop.Rendering;

/// <summary>
/// The renderer's CPU-side preparation (the font rasterised, the sprite and ball pictures painted), started on
/// worker threads before the window opens so it overlaps the window's own start-up.
/// </summary>
internal sealed class RenderAssets
{
    private RenderAssets(Task<FontAtlas.Glyphs> font, Task<SpriteAtlas> sprites, Task<BallSprites> balls)
    {
        Font = font;
        Sprites = sprites;
        Balls = balls;
    }

    public Task<FontAtlas.Glyphs> Font { get; }

    public Task<SpriteAtlas> Sprites { get; }

    public Task<BallSprites> Balls { get; }

    public static RenderAssets Start()
    {
        var fontPath = WindowRenderer.ContentPath("fonts", "Quicksand-Bold.ttf");
        return new RenderAssets(
            Task.Run(() => FontAtlas.Rasterize(fontPath)),
            Task.Run(() => new SpriteAtlas()),
            Task.Run(() => new BallSprites()));
    }
}
