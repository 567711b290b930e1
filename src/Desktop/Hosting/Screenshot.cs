using Mergefall.Platform;
using Raylib_cs;

namespace Mergefall.Desktop.Hosting;

/// <summary>Writes what has been drawn this frame to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call between drawing and the end of the frame. Draws still queued in the batch are flushed first,
    /// or they would be missing from the image; the alpha channel is dropped so the file shows what the
    /// window shows.
    /// </summary>
    public static bool Write(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full))
            {
                Debug.LogError($"Screenshot: could not write \"{full}\"");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Debug.Log($"Screenshot: wrote \"{full}\"");
        return true;
    }
}
