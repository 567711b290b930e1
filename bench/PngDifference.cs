using Raylib_cs;

namespace Mergefall.Bench;

/// <summary>How two pictures of the same size differ: pixels with any channel apart, and the largest gap in a channel.</summary>
internal static class PngDifference
{
    public static (int Pixels, int Most) Compare(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        var pixels = 0;
        var most = 0;
        for (var y = 0; y < Math.Min(ia.Height, ib.Height); y++)
        {
            for (var x = 0; x < Math.Min(ia.Width, ib.Width); x++)
            {
                var ca = Raylib.GetImageColor(ia, x, y);
                var cb = Raylib.GetImageColor(ib, x, y);
                var gap = Math.Max(Math.Abs(ca.R - cb.R), Math.Max(Math.Abs(ca.G - cb.G), Math.Abs(ca.B - cb.B)));
                pixels += gap > 0 ? 1 : 0;
                most = Math.Max(most, gap);
            }
        }

        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        return (pixels, most);
    }
}
