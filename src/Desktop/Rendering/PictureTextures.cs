using Mergefall.Platform.UI;
using Raylib_cs;

namespace Mergefall.Desktop.Rendering;

/// <summary>
/// Textures of the interface's decoded pictures, uploaded on first draw and kept while drawn; a picture not drawn for
/// a few seconds gives its texture back, so swapped icons and clips do not pile up in video memory.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    private const int KeepFrames = 180;

    private readonly Dictionary<Picture, (Texture2D Texture, int LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = [];
    private int _frame;

    public Texture2D Get(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            _textures[picture] = (entry.Texture, _frame);
            return entry.Texture;
        }

        var image = Raylib.GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
        fixed (byte* src = picture.Rgba)
        {
            Buffer.MemoryCopy(src, image.Data, picture.Rgba.Length, picture.Rgba.Length);
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[picture] = (texture, _frame);
        RenderCounters.TextureUploaded();
        return texture;
    }

    /// <summary>Ends a frame: textures of pictures left undrawn for a while are unloaded.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_textures.Count == 0 || _frame % 60 != 0)
        {
            return;
        }

        foreach (var (picture, entry) in _textures)
        {
            if (_frame - entry.LastUsed > KeepFrames)
            {
                _stale.Add(picture);
            }
        }

        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _textures)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _textures.Clear();
    }
}
