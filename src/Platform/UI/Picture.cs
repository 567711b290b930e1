using StbImageSharp;

namespace Mergefall.Platform.UI;

/// <summary>
/// A decoded picture for the interface: RGBA pixels, rows from the top. Made from PNG, JPEG, BMP or GIF bytes by
/// <see cref="TryDecode"/>, which refuses oversized input before and after decoding, so a hostile or broken download
/// costs a log line and no memory spike. Immutable once made; the host uploads it once.
/// </summary>
public sealed class Picture
{
    /// <summary>The largest encoded picture taken in.</summary>
    public const int MaxEncodedBytes = 4 * 1024 * 1024;

    /// <summary>The largest side and the most pixels a decoded picture may have.</summary>
    public const int MaxSide = 4096;

    public const int MaxPixels = 4096 * 1024;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width x height x 4 bytes, red first, rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>A picture from raw RGBA pixels (rows from the top).</summary>
    public static Picture FromRgba(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width} x {height} picture needs {width * height * 4} bytes of pixels, within {MaxSide} a side.");
        }

        return new Picture(width, height, rgba);
    }

    /// <summary>Decodes encoded picture bytes; false, with the reason, for empty, oversized or undecodable input.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out Picture? picture, out string? problem)
    {
        picture = null;
        if (bytes.IsEmpty || bytes.Length > MaxEncodedBytes)
        {
            problem = bytes.IsEmpty ? "no picture data" : $"picture data of {bytes.Length} bytes is over the limit of {MaxEncodedBytes}";
            return false;
        }

        var data = bytes.ToArray();
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { } header)
            {
                problem = "not a picture format that can be read";
                return false;
            }

            // A top-down bitmap reports its height as negative.
            var width = Math.Abs((long)header.Width);
            var height = Math.Abs((long)header.Height);
            if (width == 0 || height == 0 || width > MaxSide || height > MaxSide || width * height > MaxPixels)
            {
                problem = $"a {width} x {height} picture is over the size limit";
                return false;
            }

            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Data == null || image.Data.Length != image.Width * image.Height * 4)
            {
                problem = "the picture data is cut short";
                return false;
            }

            picture = new Picture(image.Width, image.Height, image.Data);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException or IOException)
        {
            problem = "the picture cannot be decoded: " + e.Message;
            return false;
        }
    }
}
