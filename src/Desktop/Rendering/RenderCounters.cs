namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Running counts of the renderer's occasional heavy work (textures uploaded, vertex buffers grown), so a benchmark
/// can tell which frames did it. Counting is an increment where the work happens; nothing reads them in the game.
/// </summary>
internal static class RenderCounters
{
    /// <summary>Textures created and filled from the CPU since start (interface pictures, off-screen pictures).</summary>
    public static int TextureUploads { get; private set; }

    /// <summary>Times a growable vertex buffer outgrew its GPU buffers and made larger ones.</summary>
    public static int BufferGrowths { get; private set; }

    public static void TextureUploaded() => TextureUploads++;

    public static void BufferGrown() => BufferGrowths++;
}
