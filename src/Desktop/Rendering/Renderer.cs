using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Draws a world into the window each frame: the 3D scene through each enabled camera (lowest depth first),
/// then the canvases in sorting order. Resources are loaded once; the frame path allocates nothing.
/// </summary>
internal sealed partial class Renderer : IDisposable
{
    private readonly List<Camera> _cameras = [];
    private readonly FontAtlas _font;

    public Renderer()
    {
        _font = new FontAtlas(ContentPath("fonts", "Quicksand-Bold.ttf"));
    }

    /// <summary>The face every label and world text is drawn with.</summary>
    public FontAtlas Font => _font;

    /// <summary>Hooks the renderer's services (the text measure) into a new world.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
    }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _cameras.Clear();
        Camera.GetAllEnabled(_cameras);
        SortByDepth(_cameras);
        Raylib.ClearBackground(_cameras.Count > 0 ? ToRaylib(_cameras[0].BackgroundColor) : Raylib_cs.Color.Black);
    }

    private static void SortByDepth(List<Camera> cameras)
    {
        // Insertion sort: stable and allocation-free for the one or two cameras a scene has.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }
    }

    internal static Raylib_cs.Color ToRaylib(Platform.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>A file under the content folder shipped beside the executable.</summary>
    internal static string ContentPath(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    public void Dispose() => _font.Dispose();
}
