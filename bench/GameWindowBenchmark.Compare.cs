using System.Numerics;
using Mergefall.Desktop.Hosting;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Raylib_cs;

namespace Mergefall.Bench;

public sealed partial class GameWindowBenchmark
{
    /// <summary>Draws the final state with and without the cached picture of the still parts and counts the pixels that differ.</summary>
    private static void CompareDrawingModes(WindowHost window, World world, string shot)
    {
        var live = Path.ChangeExtension(shot, ".live.png");
        var cached = Path.ChangeExtension(shot, ".cached.png");
        var was = window.CacheStillParts;
        window.Redraw(world, cached, cacheStillParts: true);
        window.Redraw(world, live, cacheStillParts: false);
        window.CacheStillParts = was;
        Console.WriteLine($"cache: {window.CacheRedraws} redraws; {DifferingPixels(live, cached)} pixels differ between {live} and {cached}");
        Console.WriteLine("cache: " + window.CacheSummary);

        // The same state seen through a camera moved a few whole pixels across the view, as a screen shake moves it
        // (the renderer draws a shaken view from the nearest such place): the picture drawn from the camera's own
        // place, laid shifted, against everything drawn from the moved place.
        if (Camera.Main is { } camera)
        {
            var unitsPerPixel = 2f * camera.OrthographicSize / Raylib.GetRenderHeight();
            var home = camera.Transform.LocalPosition;
            var movedLive = Path.ChangeExtension(shot, ".moved.live.png");
            var movedCached = Path.ChangeExtension(shot, ".moved.cached.png");
            var redraws = window.CacheRedraws;
            camera.Transform.LocalPosition = home + new Vector3(4f * unitsPerPixel, -3f * unitsPerPixel, 0f);
            window.Redraw(world, movedCached, cacheStillParts: true);
            window.Redraw(world, movedLive, cacheStillParts: false);
            camera.Transform.LocalPosition = home;
            window.CacheStillParts = was;
            Console.WriteLine($"cache: camera moved, {window.CacheRedraws - redraws} redraws; {DifferingPixels(movedLive, movedCached)} pixels differ between {movedLive} and {movedCached}");
        }
    }


    private static int DifferingPixels(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        var n = 0;
        for (var y = 0; y < ia.Height; y++)
        {
            for (var x = 0; x < ia.Width; x++)
            {
                var ca = Raylib.GetImageColor(ia, x, y);
                var cb = Raylib.GetImageColor(ib, x, y);
                if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 12)
                {
                    n++;
                }
            }
        }

        Raylib.UnloadImage(ia);
        Raylib.UnloadImage(ib);
        return n;
    }
}
